/*
 * Drives the player's car through the city and judges its sound, partly from the values CarSound
 * reports and partly from the samples a Mixer renders. Drive starts the game, swaps that mixer in
 * as the audio output and hands back the harness, which the calling test must dispose. The tests
 * then hold keys, step the game forward and read pitch, level or playing clips.
 */
using Skidvale.Kits.Traffic;
using Skidvale.Game.Scenes.City;
using static Skidvale.Tests.Game.Scenes.City.CityStartTests;

namespace Skidvale.Tests.Game.Scenes.City;

public class DriveSoundTests
{
    /// <summary>
    /// The traffic preference is inverted: 0 is stored to have traffic and 1 to have none, so the
    /// default call gives empty streets and only the player's own car to listen to.
    /// </summary>
    private static (GameHarness h, Mixer m, CarSound sound) Drive(int soundSwitch, bool traffic = false)
    {
        var h = Driving(s => { s.SetInt("traffic", traffic ? 0 : 1); s.SetInt("Sound", soundSwitch); });
        var m = new Mixer();
        h.Rt.Audio = m;
        // The mixer is attached after the scene has started, so the listener volume set up to then
        // has to be handed over here.
        m.SetMasterVolume(AudioListener.volume);
        var sound = C.Player!.GetComponent<CarSound>()!;
        return (h, m, sound);
    }

    // what plays once the button's click (UI bus, 50 ms) is over
    private static float Rms(Mixer m)
    {
        var b = new float[2205];
        // This render is thrown away and only moves the mixer past the click; the level is the
        // root mean square of the 2205 samples after it.
        m.Render(new float[4410]);
        m.Render(b);
        return MathF.Sqrt(b.Sum(x => x * x) / b.Length);
    }

    [Fact]
    public void Throttle_EnginePitchRisesWithSpeed_UpshiftDropsIt_NoScreechGoingStraight()
    {
        var (h, m, sound) = Drive(1);
        using var _ = h;
        h.RunFor(0.5f);
        float idle = sound.Engine!.FiringHz;
        Assert.True(Rms(m) > 0.02f, "the idling engine is heard");
        h.KeyDown(Key.Up);
        float last = idle, drop = 0;
        int gear = sound.Engine.gear;
        for (int i = 0; i < 60 * 6; i++)
        {
            h.Step();
            var e = sound.Engine;
            // The pitch is read ten steps after the shift, once the engine has had time to settle,
            // and compared with the last reading before it. The largest drop of the run is kept,
            // so one clear upshift is enough.
            if (e.gear > gear) { gear = e.gear; h.Step(10); drop = MathF.Max(drop, last - e.FiringHz); }
            last = e.FiringHz;
            Assert.Equal(0f, sound.ScreechLevel);
        }
        h.KeyUp(Key.Up);
        Assert.True(C.Player!.GetComponent<CarController>()!.speed > 50);
        // Gears count from zero, as the message shows by adding one: a value of 2 is third gear.
        Assert.True(gear >= 2, $"shifted up (gear {gear + 1})");
        Assert.True(drop > 5f, $"an upshift drops the pitch ({drop:0} Hz)");
        Assert.True(last > idle * 2.5f, $"{idle:0} Hz standing, {last:0} Hz at speed");
    }

    [Theory]
    [InlineData("driving", 1, true)]
    [InlineData("sound switched off", 0, false)]
    [InlineData("pause panel", 1, false)]
    [InlineData("quit dialog", 1, false)]
    [InlineData("paused and resumed", 1, true)]
    [InlineData("back at the menu", 1, false)]
    public void GameSound_SwitchAndPause_SilenceItAtOnce(string how, int soundSwitch, bool heard)
    {
        var (h, m, _) = Drive(soundSwitch);
        using var __ = h;
        h.KeyDown(Key.Up);
        h.RunFor(1f);
        if (how == "pause panel") h.Press("Pause_Resume");
        if (how == "quit dialog") h.Tap(Key.Escape);
        // One button both pauses and resumes, so this case presses it twice, with a step between
        // for the pause to take hold.
        if (how == "paused and resumed") { h.Press("Pause_Resume"); h.Step(); h.Press("Pause_Resume"); h.Step(); }
        // The throttle is released before leaving, and half a second in the menu scene lets the
        // change settle before listening.
        if (how == "back at the menu") { h.KeyUp(Key.Up); h.Press("Home"); h.RunUntil(() => h.Scene == 1, 10f); h.RunFor(0.5f); }
        Assert.Equal(heard, Rms(m) > 0.01f);
    }

    [Fact]
    public void Nitro_AddsItsRoar_ThatStopsWithIt()
    {
        var (h, m, _) = Drive(1);
        using var __ = h;
        var roar = SoundBank.Get("nitro");
        h.KeyDown(Key.Up);
        h.RunFor(1f);
        Assert.False(m.IsPlaying(roar));
        h.KeyDown(Key.N);
        h.RunFor(0.5f);
        Assert.True(m.IsPlaying(roar));
        h.KeyUp(Key.N);
        Assert.True(h.RunUntil(() => !m.IsPlaying(roar), 10f), "the roar ends with the boost");
    }

    [Fact]
    public void Traffic_OnlyTheNearestFewAreHeard()
    {
        var (h, m, _) = Drive(1, traffic: true);
        using var __ = h;
        h.RunFor(8f);
        var ts = GameObject.FindObjectOfType<TrafficSound>()!;
        // There must be more vehicles than voices, or the upper limit below would hold without any
        // selection.
        Assert.True(TrafficSystem.Instance!.Vehicles.Count > TrafficSound.MaxVoices);
        Assert.InRange(ts.Heard, 1, TrafficSound.MaxVoices);
    }

    [Theory]
    [InlineData("road", false)]
    [InlineData("pavement", true)]
    [InlineData("grass beyond the city", true)]
    public void Rumble_OffTheRoadOnly(string where, bool rough)
    {
        var (h, _, sound) = Drive(1);
        using var __ = h;
        var half = CityLayout.RoadWidth / 2;
        // The pavement spot is 1.5 beyond the road's edge beside the same block as the road spot;
        // the grass spot is 40 beyond the edge of the outermost road.
        var at = where switch
        {
            "road" => CityLayout.Between(4, 3, 4, 4, 0.5f) + new Vector3(CityLayout.LaneOffset, 0, 0),
            "pavement" => CityLayout.Between(4, 3, 4, 4, 0.5f) + new Vector3(half + 1.5f, 0, 0),
            _ => new Vector3(0, 0, CityLayout.HalfExtent + half + 40f),
        };
        var car = C.Player!.GetComponent<CarController>()!;
        car.transform.position = at + new Vector3(0, 0.9f, 0);
        car.transform.rotation = Quaternion.Identity;
        car.body!.velocity = new Vector3(0, 0, 8f);
        car.body.angularVelocity = Vector3.Zero;
        float most = 0;
        // The peak over 40 steps decides: a rough surface needs one step above 0.1, while the road
        // must stay at or below it throughout.
        for (int i = 0; i < 40; i++) { car.SetInput(0.4f, 0, 0, false); h.Step(); most = MathF.Max(most, sound.RumbleLevel); }
        Assert.Equal(rough, most > 0.1f);
    }
}
