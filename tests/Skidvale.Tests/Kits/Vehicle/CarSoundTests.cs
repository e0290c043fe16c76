/*
 * Drives a simulated car into a wall and off a ramp, then compares what its CarSound counted with
 * what the mixer is playing. World adds a CarSound to the basic car and hands the runtime a fresh
 * Mixer before the test steps any frame, so each test reads the mixer its sounds went to.
 */
namespace Skidvale.Tests.Kits.Vehicle;

public class CarSoundTests
{
    private static (CarTestWorld w, CarSound sound, Mixer mixer) World(Action? extra = null)
    {
        var w = new CarTestWorld(extra: extra, buildCar: () =>
        {
            var car = CarTestWorld.BasicCar();
            car.AddComponent<CarSound>();
            return car;
        });
        var m = new Mixer();
        w.Rt.Audio = m;
        return (w, w.Car.GetComponent<CarSound>()!, m);
    }

    [Theory]
    [InlineData(5f, false, 0f, 0f)]
    [InlineData(30f, true, 0.2f, 0.75f)]
    [InlineData(90f, true, 0.85f, 1f)]
    public void IntoAWall_CrashHeardAndScaledByImpactSpeed(float kmh, bool heard, float minVolume, float maxVolume)
    {
        var (w, sound, mixer) = World(() => CarTestWorld.StaticBox("Wall", new Vector3(0, 2, 12), new Vector3(30, 4, 2)));
        using var _ = w;
        w.RunFor(0.5f);
        // Dividing by 3.6 turns km/h into m/s: 90 km/h is 25 m/s, which covers the 8.9 m from the
        // nose (z = 2.1) to the wall face (z = 11) in under half a second.
        w.Body.velocity = new Vector3(0, 0, kmh / 3.6f);
        w.RunFor(3);
        Assert.Equal(heard ? 1 : 0, sound.Hits);
        if (heard) Assert.InRange(sound.LastHitVolume, minVolume, maxVolume);
        // nothing pulls the mix here, so a one-shot once played stays in the mixer
        Assert.Equal(heard, mixer.IsPlaying(SoundBank.Get("crash")));
    }

    [Fact]
    public void OffARamp_OneLandingThump_AndEngineLayersPlay()
    {
        var (w, sound, mixer) = World(() =>
        {
            var rot = MathUtil.Euler(-15, 0, 0);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var fw = Vector3.Transform(Vector3.UnitZ, rot);
            // Moved half its length along its own forward axis and half its thickness down, the
            // tilted slab starts with its top edge on the floor at z = 150.
            CarTestWorld.StaticBox("Ramp", new Vector3(0, 0, 150) + fw * 6 - up * 0.5f, new Vector3(8, 1, 12), rot);
        });
        using var _ = w;
        w.RunUntil(() => w.Car.speed >= 80, 20, () => w.Car.SetInput(1, 0, 0, false));
        Assert.Equal(0, sound.Landings);
        Assert.False(mixer.IsPlaying(SoundBank.Get("thump")));
        Assert.True(mixer.IsPlaying(EngineSynth.Layer(sound.character, high: true)));
        w.RunFor(6, () => w.HoldSpeed(80));
        Assert.Equal(1, sound.Landings);
        Assert.True(mixer.IsPlaying(SoundBank.Get("thump")));
    }
}
