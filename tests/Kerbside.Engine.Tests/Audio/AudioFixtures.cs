using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Tests.Core;

namespace Kerbside.Engine.Tests.Audio;

/// <summary>Clips whose mixed output is easy to predict, and a scene to play them in.</summary>
internal static class AudioFixtures
{
    /// <summary>A constant level: every output frame it covers reads that level.</summary>
    public static AudioClip Flat(float level, int frames, int rate = Mixer.OutputRate) =>
        AudioClip.Mono("flat", Enumerable.Repeat(level, frames).ToArray(), rate);

    /// <summary>Sample i = i / frames: a rising ramp, so a read position shows in the output.</summary>
    public static AudioClip Ramp(int frames, int rate = Mixer.OutputRate) =>
        AudioClip.Mono("ramp", Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray(), rate);

    public static SoundSource AddSource(TestWorld w, AudioClip? clip, Vector3 position = default, string name = "speaker")
    {
        var node = w.Scene.CreateNode(name);
        node.Position = position;
        var source = node.AddBehaviour<SoundSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>Advances the mixer by whole frames and returns them (left, right interleaved).</summary>
    public static float[] Render(Mixer mixer, int frames)
    {
        if (mixer.BufferCapacity < frames) mixer.BufferCapacity = frames;
        mixer.Read(new float[mixer.BufferCapacity * 2]);
        mixer.AdvanceFrames(frames);
        var output = new float[frames * 2];
        Assert.Equal(frames, mixer.Read(output));
        return output;
    }

    public static float[] Left(float[] interleaved) => interleaved.Where((_, i) => i % 2 == 0).ToArray();
    public static float[] Right(float[] interleaved) => interleaved.Where((_, i) => i % 2 == 1).ToArray();

    /// <summary>Frames with any sound in either channel.</summary>
    public static int Sounding(float[] interleaved)
    {
        int n = 0;
        for (int f = 0; f < interleaved.Length / 2; f++)
            if (Math.Abs(interleaved[2 * f]) > 1e-6f || Math.Abs(interleaved[2 * f + 1]) > 1e-6f) n++;
        return n;
    }
}
