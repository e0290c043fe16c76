using Skidvale.Engine;

namespace Skidvale.Game.Scenes;

/// <summary>The ten player car templates (Player_to_creat 0–9).</summary>
public static class CarTemplates
{
    public const int Count = 10;
    public static Template[] All() => Enumerable.Range(0, Count).Select(i => new Template("Player_to_creat" + i, () => Build(i))).ToArray();

    public static GameObject Build(int index)
    {
        var car = new GameObject("PlayerCar" + index) { tag = "Player" };
        return car;
    }
}
