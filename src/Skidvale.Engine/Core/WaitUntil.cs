namespace Skidvale.Engine;

/// <summary>Yield this to resume once the condition holds (checked each frame).</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}
