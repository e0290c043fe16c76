using Skidvale.Game.Scenes.Stunt;

namespace Skidvale.Tests.Game.Scenes.Stunt;

/// <summary>Boots the stunt scene on a level as the menu would, and drives it with the simulated driver.</summary>
public sealed class StuntRig : IDisposable
{
    public readonly GameHarness H;
    public readonly StuntTrackPlan Plan;
    public readonly StuntDriver Driver;

    public StuntRig(int level, Action<PreferenceStore>? prefs = null)
    {
        H = new GameHarness(3, prefs: s =>
        {
            s.SetInt("CurrentGTLevel", level);
            s.SetInt("stuntmode", 1);
            s.SetInt("traffic", 1);
            prefs?.Invoke(s);
        });
        Plan = StuntTrackPlan.Layout(Math.Clamp(level, 0, StuntLevels.Count - 1));
        Driver = new StuntDriver(Plan);
        // the start sequence: the car at 1 s, engine and HUD at 2 s
        H.RunFor(2.2f);
    }

    public canvas_handler C => canvas_handler.instance!;
    public CarController? Car => C.PlayerCar;

    /// <summary>Drives until the condition holds or the time is up; true when it held.</summary>
    public bool DriveUntil(Func<bool> done, float seconds, StuntDriver? driver = null)
    {
        var d = driver ?? Driver;
        return H.RunUntil(done, seconds, () => { if (Car is { } car) d.Drive(car); });
    }

    public void Dispose() => H.Dispose();
}
