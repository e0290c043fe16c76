namespace Skidvale.Engine;

/// <summary>Anything a sequence can wait on until it reports done (web requests, scene loads).</summary>
public interface IYieldable
{
    bool keepWaiting { get; }
}
