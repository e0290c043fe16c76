/*
 * BuildScene lays out a camera, a flat field and the car; Run loads the scene under SceneIndex,
 * finds the car in it by the name PlayerCar0 and puts its own mixer into the runtime. Each turn of
 * its loop lets the current phase set the controls, runs one game frame, then renders a block of
 * sound of the same length and logs the car's state. Phases only move forward, on speed, elapsed
 * time or a hit. The WAV file and the report are made from the collected samples and log after the
 * loop.
 */
namespace Skidvale.Game.Bench;

/// <summary>
/// Drives the starter car on a flat field through the gears, a burst of nitro, a handbrake slide and into a
/// wall, and records what the mixer plays to out/drive.wav; prints the revs, gears and screech
/// heard along the way.
/// </summary>
public static class SoundBench
{
    public const int SceneIndex = 91;
    public const string Output = "out/drive.wav";
    private const float Frame = 1f / 60f;

    public static void BuildScene()
    {
        var cam = new GameObject("MainCamera") { tag = "MainCamera" };
        cam.AddComponent(new Camera { fieldOfView = 60f });
        var ground = new GameObject("Field");
        // The box is 1 thick and centred at -0.5, which puts its top at height 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(3000, 1, 3000) });
        var car = CarTemplates.Build(0);
        // The field reaches from -1500 to 1500, so starting at -1000 leaves 2500 of it towards +Z
        // for the run-up, slide and wall.
        car.transform.position = new Vector3(0, 0.8f, -1000);
    }

    private enum Phase { Idle, Gears, Nitro, Slide, Coast, Crash }

    public static void Run(BenchRun run)
    {
        Benches.LoadScene(run.Host, SceneIndex);
        var rt = run.Host.Runtime;
        var mixer = new Mixer();
        // Set before the first frame runs, so that what the car plays lands in the mixer rendered
        // below.
        rt.Audio = mixer;
        mixer.SetMasterVolume(1f);
        var ctl = GameObject.Find("PlayerCar0")!.GetComponent<CarController>()!;
        var sound = ctl.GetComponent<CarSound>()!;
        // One frame's worth of samples keeps sound and game in step: 48000 Hz gives 800. The
        // division drops any remainder, so a rate that 60 does not divide would make the sound
        // slightly shorter than the game time.
        int perFrame = mixer.SampleRate / 60;
        var wav = new List<float>(mixer.SampleRate * 30);
        var block = new float[perFrame];
        var log = new List<(float t, Phase p, float kmh, int gear, float rpm, float hz, float screech, float rms)>();
        float t = 0, phaseStart = 0;
        var phase = Phase.Idle;
        GameObject? wall = null;
        AudioVoice? roar = null;
        int hitsBefore = 0, peakVoices = 0;
        var mixClock = new System.Diagnostics.Stopwatch();
        float hitAt = -1;

        // Every phase change goes through here, because the time limits in the switch count from
        // phaseStart.
        void Next(Phase p) { phase = p; phaseStart = t; }
        // The 40 s cap also ends a run stuck in a phase, such as Gears, which waits for 100 km/h
        // and has no time limit of its own.
        while (t < 40f && !run.Cancelled())
        {
            float since = t - phaseStart;
            switch (phase)
            {
                case Phase.Idle:
                    ctl.SetInput(0, 0, 0, false);
                    if (since > 1.5f) Next(Phase.Gears);
                    break;
                case Phase.Gears:
                    ctl.SetInput(1, 0, 0, false);
                    if (ctl.speed > 100f)
                    {
                        // the boost as the nitro button gives it, with its roar
                        ctl.EngineTorque = 5000; ctl.maxspeed = 220;
                        // The sound loops, so the voice is kept for the Nitro phase to stop.
                        roar = mixer.Play(SoundBank.Get("nitro"), AudioBus.Game, 0.6f, 1f, loop: true);
                        Next(Phase.Nitro);
                    }
                    break;
                case Phase.Nitro:
                    ctl.SetInput(1, 0, 0, false);
                    if (since > 2f)
                    {
                        // Torque, top speed and roar end together; a roar left looping would run
                        // on into the slide and colour its level.
                        ctl.EngineTorque = 2500; ctl.maxspeed = 120;
                        mixer.Stop(roar);
                        Next(Phase.Slide);
                    }
                    break;
                case Phase.Slide:
                    // The handbrake lets go after 1.0 s and the steering after 1.4 s; the last
                    // second lets the car settle before it coasts.
                    ctl.SetInput(0, 0, since < 1.4f ? 1 : 0, since < 1.0f);
                    if (since > 2.4f) Next(Phase.Coast);
                    break;
                case Phase.Coast:
                    ctl.SetInput(0.3f, 0, 0, false);
                    if (since > 1.5f)
                    {
                        var tr = ctl.transform;
                        var fwd = tr.forward; fwd.Y = 0; fwd = Vector3.Normalize(fwd);
                        wall = new GameObject("Wall");
                        // Centred 30 ahead and 2 thick, the wall shows its near face 29 from the
                        // car's position.
                        wall.transform.position = tr.position + fwd * 30f + new Vector3(0, 1.5f, 0);
                        // Turns the wall's 30-wide side across the path: a heading of (1, 0, 0)
                        // gives 90 degrees.
                        wall.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(fwd.X, fwd.Z));
                        wall.AddComponent(new BoxCollider { size = new Vector3(30, 3, 2) });
                        // Hits from before the wall must not count as the crash, so only a rise
                        // above this number does.
                        hitsBefore = sound.Hits;
                        Next(Phase.Crash);
                    }
                    break;
                case Phase.Crash:
                    ctl.SetInput(sound.Hits > hitsBefore ? 0 : 1, 0, 0, false);
                    // Ends 2 s after the first hit, or after 6 s without one. The value 99 marks
                    // the end: the frame below is still run, rendered and logged, then the loop
                    // test fails.
                    if (since > 6f || hitAt >= 0 && t - hitAt > 2f) t = 99f;
                    break;
            }
            run.Frame(Frame);
            t = t >= 99f ? t : t + Frame;
            peakVoices = Math.Max(peakVoices, mixer.VoiceCount);
            if (hitAt < 0 && phase == Phase.Crash && sound.Hits > hitsBefore) hitAt = t;
            // Started and stopped around Render alone, the clock adds up mixing time without the
            // game's frames.
            mixClock.Start();
            mixer.Render(block);
            mixClock.Stop();
            wav.AddRange(block);
            float sq = 0; foreach (var s in block) sq += s * s;
            var e = sound.Engine!;
            // The phase is logged after any switch, so the frame that ends Gears is already listed
            // under Nitro. Gears count from zero in the engine and from one in the log.
            log.Add((t, phase, ctl.speed, e.gear + 1, e.rpm, e.FiringHz, sound.ScreechLevel, MathF.Sqrt(sq / block.Length)));
        }
        WavFile.Write(Output, wav.ToArray(), mixer.SampleRate);

        run.Report("wav", Path.GetFullPath(Output));
        run.Report("seconds", wav.Count / (double)mixer.SampleRate, "0.0");
        foreach (float kmh in new[] { 0f, 20f, 40f, 60f, 80f, 100f })
        {
            // Takes frames within 3 km/h of the mark, or 0.5 for standing still; for 60 that is
            // between 57 and 63. Later phases are left out, as boost and slide would blur the
            // picture.
            var near = log.Where(l => l.p is Phase.Idle or Phase.Gears && MathF.Abs(l.kmh - kmh) < (kmh == 0 ? 0.5f : 3f)).ToList();
            if (near.Count == 0) continue;
            // The middle entry in time, not a median of the values, so gear, revs and level all
            // come from one frame.
            var mid = near[near.Count / 2];
            run.Report($"at_{kmh:0}_kmh", $"gear {mid.gear}, {mid.rpm:0} rpm, firing {mid.hz:0} Hz, level {mid.rms:0.000}");
        }
        int shifts = 0;
        for (int i = 1; i < log.Count; i++)
            if (log[i].p == Phase.Gears && log[i].gear > log[i - 1].gear)
            {
                shifts++;
                float before = log[i - 1].rpm;
                // The lowest revs in the 12 frames from the shift on, 0.2 s, since they need not
                // drop within a single frame.
                float after = log.Skip(i).Take(12).Min(l => l.rpm);
                run.Report($"upshift_{shifts}", string.Create(CultureInfo.InvariantCulture, $"{log[i].t:0.00} s at {log[i].kmh:0} km/h: {before:0} -> {after:0} rpm"));
            }
        var boost = log.Where(l => l.p == Phase.Nitro).ToList();
        if (boost.Count > 0)
            run.Report("nitro", string.Create(CultureInfo.InvariantCulture, $"{boost[0].t:0.00} - {boost[^1].t:0.00} s, {boost[0].kmh:0} -> {boost[^1].kmh:0} km/h"));
        // Max throws on an empty sequence, so a phase never reached gives 0 instead.
        float Peak(Func<Phase, bool> which) => log.Where(l => which(l.p)).Select(l => l.screech).DefaultIfEmpty(0).Max();
        var slide = log.Where(l => l.p == Phase.Slide).ToList();
        run.Report("slide_seconds", slide.Count == 0 ? "none" : string.Create(CultureInfo.InvariantCulture, $"{slide[0].t:0.00} - {slide[^1].t:0.00}"));
        run.Report("screech_peak_in_slide", Peak(p => p == Phase.Slide));
        run.Report("screech_peak_elsewhere", Peak(p => p != Phase.Slide));
        // Frames louder than 0.05 times the frame length give seconds: 30 frames are 0.5 s.
        run.Report("screech_seconds_in_slide", slide.Count(l => l.screech > 0.05f) * Frame);
        run.Report("screech_seconds_elsewhere", log.Count(l => l.p != Phase.Slide && l.screech > 0.05f) * Frame);
        run.Report("crash", sound.Hits > hitsBefore ? string.Create(CultureInfo.InvariantCulture, $"{sound.LastImpact:0.0} m/s change at {hitAt:0.00} s") : "no hit");
        run.Report("peak_voices", peakVoices, "0");
        // A result of 1000 would mean that mixing takes as long as the sound lasts.
        run.Report("mix_ms_per_audio_second", mixClock.Elapsed.TotalMilliseconds / (wav.Count / (double)mixer.SampleRate), "0.00");
    }
}
