/*
 * Feeds synthetic signals through MixLimiter and checks the samples that come out, which Process
 * writes over its input. The tests cover the hard ceiling, exact pass-through of quieter material
 * after the look-ahead delay, and the path the gain takes around a loud passage. A limiter carries
 * its delay and gain from one call to the next, so each run uses a fresh one and feeds it the
 * signal in order.
 */
namespace Huedasher.Engine.Tests;

public class MixLimiterTests
{
    private const int Rate = 44100;

    public enum Signal { LoudSquare, LoudNoise, LoneSpike, SuddenLoudSine, NotANumber }

    /// <summary>Two seconds of stereo, both channels alike except where noted.</summary>
    private static float[] Make(Signal signal)
    {
        // The fixed seed makes the noise the same on each run, so a failure can be repeated.
        var random = new Random(7);
        var pcm = new float[2 * Rate * 2];
        for (int f = 0; f < pcm.Length / 2; f++)
        {
            float t = f / (float)Rate;
            float l = signal switch
            {
                Signal.LoudSquare => MathF.Sin(2 * MathF.PI * 110 * t) >= 0 ? 3f : -3f,
                Signal.LoudNoise => (float)(random.NextDouble() * 8 - 4),
                Signal.LoneSpike => f == Rate / 2 ? 10f : 0.1f * MathF.Sin(2 * MathF.PI * 220 * t),
                Signal.SuddenLoudSine => f < Rate / 4 ? 0f : 2.5f * MathF.Sin(2 * MathF.PI * 440 * t),
                _ => f % 100 == 0 ? float.NaN : f % 100 == 50 ? float.PositiveInfinity : 1.5f,
            };
            pcm[2 * f] = l;
            // Noise gets an inverted, half-size right channel, so the limiter also meets channels
            // that differ.
            pcm[2 * f + 1] = signal == Signal.LoudNoise ? -l * 0.5f : l;
        }
        return pcm;
    }

    private static float Peak(ReadOnlySpan<float> pcm)
    {
        float peak = 0f;
        // A NaN or infinite sample counts as an infinite peak, so it fails the range check below.
        foreach (float x in pcm) peak = MathF.Max(peak, float.IsFinite(x) ? MathF.Abs(x) : float.PositiveInfinity);
        return peak;
    }

    [Theory]
    [InlineData(Signal.LoudSquare, 1)]
    [InlineData(Signal.LoudNoise, 441)]
    [InlineData(Signal.LoneSpike, 7)]
    [InlineData(Signal.SuddenLoudSine, 1024)]
    [InlineData(Signal.NotANumber, 300)]
    public void Nothing_leaves_above_the_ceiling_whatever_comes_in_and_however_it_is_cut(Signal signal, int framesPerCall)
    {
        var pcm = Make(signal);
        var limiter = new MixLimiter(2, Rate);
        // Blocks may end anywhere, and the last can be short: at 1024 frames per call, 86 full
        // blocks leave 136 frames.
        for (int at = 0; at < pcm.Length; at += framesPerCall * 2)
            limiter.Process(pcm.AsSpan(at, Math.Min(framesPerCall * 2, pcm.Length - at)));
        Assert.InRange(Peak(pcm), 0f, MixLimiter.Ceiling + 1e-5f);
    }

    [Fact]
    public void A_signal_under_the_ceiling_comes_out_unchanged_after_the_look_ahead()
    {
        var pcm = new float[2 * Rate];
        for (int f = 0; f < Rate; f++) pcm[2 * f] = pcm[2 * f + 1] = 0.85f * MathF.Sin(2 * MathF.PI * 330 * f / Rate);
        var copy = (float[])pcm.Clone();
        var limiter = new MixLimiter(2, Rate);
        limiter.Process(pcm);
        Assert.Equal(1f, limiter.Gain);
        // Lookahead counts frames and each frame holds two samples, so the output starts with
        // twice that many zeros. The exact comparison after it holds only if the gain stays at
        // precisely 1.
        for (int i = 0; i < 2 * MixLimiter.Lookahead; i++) Assert.Equal(0f, pcm[i]);
        for (int i = 2 * MixLimiter.Lookahead; i < pcm.Length; i++) Assert.Equal(copy[i - 2 * MixLimiter.Lookahead], pcm[i]);
    }

    [Fact]
    public void The_gain_glides_down_before_a_loud_entry_and_back_up_after_it()
    {
        // Silence, a quarter second at 2.5 times full scale, silence.
        var limiter = new MixLimiter(1, Rate);
        float largestStep = 0f, lowest = 1f, previous = 1f;
        // One mono frame per call lets the gain be read after each sample.
        var one = new float[1];
        for (int f = 0; f < Rate * 2; f++)
        {
            one[0] = f >= Rate / 4 && f < Rate / 2 ? 2.5f * MathF.Sin(2 * MathF.PI * 440 * f / Rate) : 0f;
            limiter.Process(one);
            largestStep = MathF.Max(largestStep, MathF.Abs(limiter.Gain - previous));
            lowest = MathF.Min(lowest, limiter.Gain);
            previous = limiter.Gain;
            // The delay is just handing out the end of the loud part here, so the gain must still
            // be low although the input is already silent.
            if (f == Rate / 2 + MixLimiter.Lookahead) Assert.InRange(limiter.Gain, 0f, MixLimiter.Ceiling / 2.4f);
        }
        // A peak of 2.5 needs a gain of Ceiling / 2.5. Going much lower would make the passage
        // quieter than necessary.
        Assert.InRange(lowest, MixLimiter.Ceiling / 2.5f - 1e-3f, MixLimiter.Ceiling / 2.4f);
        // Down over the look-ahead in small steps instead of one jump (which would click).
        Assert.InRange(largestStep, 0f, 2f / MixLimiter.Lookahead);
        // A second and a half after the loud part the signal is let through whole again.
        Assert.InRange(limiter.Gain, 0.999f, 1f);
    }
}
