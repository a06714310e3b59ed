/*
 * Holds the shipped sound files to a table of clip names, allowed lengths and loop flags. One test
 * checks that the table, the constants in AudioNameConst and the files in the Voices folder name
 * the same clips; the other runs once per row, decodes that clip and measures its length, loudness
 * and edges. The nested Wav reader parses the bytes itself, so the length the game's loader
 * reports is compared with an independent reading. A new clip therefore needs its constant, its
 * row and its file together.
 */
using System.Reflection;
using Huedasher.Engine;
using Huedasher.Game;

namespace Huedasher.Game.Tests;

/// <summary>The shipped clips: one per clip name, plain 16-bit mono PCM, sensible lengths, clean edges.</summary>
public class AudioClipTests
{
    // name, shortest and longest length in seconds, whether it loops
    public static readonly TheoryData<string, float, float, bool> Clips = new()
    {
        { AudioNameConst.CHANGE_COLOR, 0.08f, 0.6f, false },
        { AudioNameConst.JUMP, 0.1f, 0.6f, false },
        { AudioNameConst.DOWN_FLOOR, 0.05f, 0.4f, false },
        { AudioNameConst.GET_DIAMOND, 0.1f, 0.8f, false },
        { AudioNameConst.DIED, 0.3f, 1.5f, false },
        { AudioNameConst.BUTTON, 0.03f, 0.3f, false },
        { AudioNameConst.DIAMOND_EFF, 0.1f, 1f, false },
        { AudioNameConst.SHOW_UI, 0.1f, 0.8f, false },
        // The pops repeat once a second on the level complete screen, so one must fit in that.
        { AudioNameConst.FIRE_BOMB, 0.2f, 1f, false },
        { AudioNameConst.RUN, 0.3f, 2f, true },
        { AudioNameConst.SPEED, 0.5f, 4f, true },
        { AudioNameConst.MAIN, 8f, 16f, true },
        { AudioNameConst.GAMING, 8f, 16f, true },
    };

    private static string VoicesFolder => Path.Combine(ContentPaths.FindContentRoot()!, "Voices");

    [Fact]
    public void Every_clip_name_has_a_row_and_the_folder_holds_nothing_else_and_stays_small()
    {
        // IsLiteral keeps only const fields, whose values are read without an instance. Both lists
        // are sorted ordinally because Assert.Equal compares them in order, so a missing, extra or
        // doubled name fails.
        var names = typeof(AudioNameConst).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).OrderBy(n => n, StringComparer.Ordinal);
        var rows = Clips.Select(r => (string)r[0]).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(names, rows);
        var files = Directory.GetFiles(VoicesFolder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(rows.Select(n => n + ".wav"), files);
        long bytes = Directory.GetFiles(VoicesFolder).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 3_000_000, $"{bytes} bytes of sound");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_is_clean_pcm_of_its_length(string name, float shortest, float longest, bool loops)
    {
        var wav = Wav.Read(Path.Combine(VoicesFolder, name + ".wav"));
        Assert.Equal(1, wav.Channels);
        Assert.Contains(wav.Rate, new[] { 22050, 44100 });
        Assert.InRange(wav.Seconds, shortest, longest);

        // The game reads the same length from the header.
        using var host = new HeadlessHost();
        Assert.Equal(wav.Seconds, host.Scene.Resources.LoadClip("Voices/" + name)!.Length, 3);

        var s = wav.Samples;
        // The lower bound catches a nearly silent file, the upper one a clip with no room left
        // below full scale.
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 0.95f);
        // Averages the jump between neighbouring samples; n samples have n - 1 such steps, hence
        // the divisor.
        float meanStep = 0f;
        for (int i = 1; i < s.Length; i++) meanStep += MathF.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        if (loops)
        {
            // Wrapping from the end to the start must be no bigger a step than the sound makes anyway.
            float seam = MathF.Abs(s[0] - s[^1]);
            // The floor of 0.02 keeps very smooth loops from failing on a tiny seam: with a mean
            // step of 0.002 the limit is 0.02, not 0.008, while a mean step of 0.01 allows 0.04.
            Assert.True(seam <= MathF.Max(0.02f, 4f * meanStep), $"seam {seam}, mean step {meanStep}");
        }
        else
        {
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, "a one-shot starts and ends at silence");
        }
    }

    private sealed record Wav(int Channels, int Rate, float[] Samples)
    {
        public float Seconds => Samples.Length / (float)Rate;

        public static Wav Read(string file)
        {
            var bytes = File.ReadAllBytes(file);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            int channels = 0, rate = 0, bits = 0;
            float[]? samples = null;
            // Walks the chunks that follow the 12-byte RIFF/WAVE header. Each has a 4-byte id and
            // a 4-byte size before its body, and the loop ends when fewer than 8 bytes remain.
            for (int at = 12; at + 8 <= bytes.Length;)
            {
                string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
                int size = BitConverter.ToInt32(bytes, at + 4);
                int body = at + 8;
                Assert.True(body + size <= bytes.Length, $"chunk {id} runs past the end");
                if (id == "fmt ")
                {
                    // Format tag 1 is uncompressed PCM, the only layout the sample loop below can
                    // read.
                    Assert.Equal(1, BitConverter.ToInt16(bytes, body));
                    channels = BitConverter.ToInt16(bytes, body + 2);
                    rate = BitConverter.ToInt32(bytes, body + 4);
                    bits = BitConverter.ToInt16(bytes, body + 14);
                }
                else if (id == "data")
                {
                    // bits is still 0 until a fmt chunk has been read, so a data chunk that comes
                    // first fails here too.
                    Assert.Equal(16, bits);
                    samples = new float[size / 2];
                    for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, body + 2 * i) / 32768f;
                }
                // RIFF pads chunks of odd size with one byte: a size of 5 moves on by 6, a size of
                // 6 by 6. Without this, later ids would be read one byte off.
                at = body + size + (size & 1);
            }
            Assert.NotNull(samples);
            return new Wav(channels, rate, samples!);
        }
    }
}
