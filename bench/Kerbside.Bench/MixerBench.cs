/*
 * Builds a scene of 64 looping sources, then steps the loop's mixer by hand instead of running
 * game frames, so scene updates stay out of the figures. Frame advances the mixer by 1/60 s and
 * reads the result into one reused buffer. It runs 600 times uncounted, then 1,800 times between
 * two readings of the clock, the process's CPU time and this thread's allocated bytes.
 */
using System.Diagnostics;
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Content.Sounds;

namespace Kerbside.Bench;

/// <summary>64 looping sources (varied pitch, half of them placed in 3D, one-shots on top) mixed at
/// 48 kHz stereo in 60 Hz frames and drained as 16-bit, as the window host does: CPU per second of
/// audio and bytes allocated per buffer.</summary>
public static class MixerBench
{
    public static void Run()
    {
        Log.ToStandardError = false;
        var loop = new GameLoop();
        var clips = new[] { ClipSynth.EngineLoop(), SoundRecipes.Siren(), SoundRecipes.CrowdMurmur(2f), ClipSynth.Horn() };
        var shot = ClipSynth.Click();
        var sources = new List<SoundSource>();
        loop.Scenes.Register("Bench", scene =>
        {
            scene.CreateNode("ears").AddBehaviour<SoundListener>();
            for (int i = 0; i < 64; i++)
            {
                var node = scene.CreateNode("s" + i);
                node.Position = new Vector3(i % 8 * 6 - 20, 0, i / 8 * 6 + 2);
                var s = node.AddBehaviour<SoundSource>();
                s.Clip = clips[i % clips.Length];
                s.Looping = true;
                s.PlayOnAwake = true;
                s.Pitch = 0.6f + (i % 13) * 0.1f;
                s.Volume = 0.3f;
                // Odd sources are placed in 3D and even ones are flat. As the four clips are dealt
                // out in turn, the engine loop and the murmur are always flat, the siren and the
                // horn always placed.
                s.SpatialBlend = i % 2;
                s.MaxDistance = 200;
                sources.Add(s);
            }
        });
        loop.LoadSceneNow("Bench");
        var mixer = loop.Mixer;
        var drain = new short[4096];
        const float dt = 1f / 60f;
        void Frame(int i)
        {
            // One shot every sixth frame makes ten per second of audio. The indices run 0, 6, 12
            // ... 60, 2 and stay even, so the shots land on flat sources only.
            if (i % 6 == 0) sources[i % 64].PlayOneShot(shot);
            mixer.Advance(dt);
            mixer.Read(drain);
        }
        for (int i = 0; i < 600; i++) Frame(i);

        const int seconds = 30, frames = seconds * 60;
        var process = Process.GetCurrentProcess();
        TimeSpan cpu0 = process.TotalProcessorTime;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) Frame(i);
        double wallMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        process.Refresh();
        double cpuMs = (process.TotalProcessorTime - cpu0).TotalMilliseconds;

        // 10 ms of work per second of audio is 1 percent of one core, hence the division by 10
        // below.
        double perSecond = wallMs / seconds;
        Console.WriteLine($"mixer: sources=64 audio_s={seconds} ms_per_audio_s={perSecond:F2} core_percent={perSecond / 10:F2} " +
                          $"process_cpu_ms_per_audio_s={cpuMs / seconds:F2} bytes_per_buffer={bytes / (double)frames:F1}");
    }
}
