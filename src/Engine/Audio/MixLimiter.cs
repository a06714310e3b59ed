namespace Huedasher.Engine;

/// <summary>
/// Keeps a mixed signal under full scale: an input trim, then a peak limiter that looks
/// <see cref="Lookahead"/> frames ahead. The gain sinks smoothly over the look-ahead before a peak arrives,
/// so no sample leaves above <see cref="Ceiling"/> and no click is cut into the wave, then recovers over
/// about <see cref="ReleaseSeconds"/>. Below the ceiling the signal only passes the short delay, unchanged.
/// Allocates nothing after construction; one instance per stream, fed from one thread.
/// </summary>
public sealed class MixLimiter
{
    /// <summary>Loudest sample let out: about -1 dBFS, a margin for the device's own conversion.</summary>
    public const float Ceiling = 0.89f;

    /// <summary>Frames of delay: 1.5 ms at 44.1 kHz, short enough to go unheard beside a frame of video.</summary>
    public const int Lookahead = 64;

    public const float ReleaseSeconds = 0.15f;

    /// <summary>
    /// Trim the window's mix takes before limiting (about -2 dB): ordinary play, music under footsteps and a
    /// landing, stays clear of the ceiling, and only bursts such as a boost's diamonds are held down.
    /// </summary>
    public const float Headroom = 0.8f;

    private const int Window = Lookahead + 1;

    private readonly int channels;
    private readonly float inputGain;
    private readonly float release;
    private readonly float[] delayed;
    // Sliding minimum of the gains each frame needs, over the last Window frames (a monotonic queue).
    private readonly long[] minAt;
    private readonly float[] minGain;
    private int minHead, minCount;
    // Running mean of those minima over the last Window frames: the smooth approach to each peak.
    private readonly float[] minima;
    private double minimaSum = Window;
    private long frame;
    private float gain = 1f;

    /// <param name="inputGain">Trim applied to every sample before limiting.</param>
    public MixLimiter(int channels, int sampleRate, float inputGain = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (!float.IsFinite(inputGain) || inputGain < 0f) throw new ArgumentOutOfRangeException(nameof(inputGain));
        this.channels = channels;
        this.inputGain = inputGain;
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        delayed = new float[Lookahead * channels];
        minAt = new long[Window];
        minGain = new float[Window];
        minima = new float[Window];
        Array.Fill(minima, 1f);
    }

    /// <summary>Gain applied to the frame that left last: 1 while nothing is being held down.</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved frames in place; a trailing partial frame is left as it is.</summary>
    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / channels;
        for (int f = 0; f < frames; f++)
        {
            var samples = interleaved.Slice(f * channels, channels);
            int slot = (int)(frame % Lookahead) * channels;
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float x = samples[c] * inputGain;
                if (!float.IsFinite(x)) x = 0f;
                peak = MathF.Max(peak, MathF.Abs(x));
                // The slot holds the frame that came in Lookahead frames ago: it leaves now, this one enters.
                float leaving = delayed[slot + c];
                delayed[slot + c] = x;
                samples[c] = leaving;
            }

            float mean = PushNeed(peak > Ceiling ? Ceiling / peak : 1f);
            gain = MathF.Min(mean, gain + (1f - gain) * release);
            for (int c = 0; c < channels; c++) samples[c] *= gain;
            frame++;
        }
    }

    /// <summary>
    /// Takes this frame's needed gain and returns the mean over the window of the window minima. Each of those
    /// minima covers the frame leaving now, so the mean is never above what that frame needs.
    /// </summary>
    private float PushNeed(float need)
    {
        while (minCount > 0 && minGain[(minHead + minCount - 1) % Window] >= need) minCount--;
        int tail = (minHead + minCount) % Window;
        minAt[tail] = frame;
        minGain[tail] = need;
        minCount++;
        while (minAt[minHead] <= frame - Window)
        {
            minHead = (minHead + 1) % Window;
            minCount--;
        }

        int slot = (int)(frame % Window);
        float lowest = minGain[minHead];
        minimaSum += lowest - minima[slot];
        minima[slot] = lowest;
        // Summed afresh once a window, so rounding cannot creep up over an hour of play.
        if (slot == Window - 1)
        {
            minimaSum = 0;
            for (int i = 0; i < Window; i++) minimaSum += minima[i];
        }
        return (float)(minimaSum / Window);
    }
}
