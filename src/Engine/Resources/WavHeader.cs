namespace Huedasher.Engine;

/// <summary>Reads just enough of a RIFF/WAVE file to know how long it plays.</summary>
internal static class WavHeader
{
    /// <summary>Length in seconds of PCM (or float) audio; false with a reason for anything else.</summary>
    public static bool TryReadLength(FileStream fs, out float seconds, out string error)
    {
        seconds = 0f;
        error = "";
        using var br = new BinaryReader(fs, System.Text.Encoding.UTF8, leaveOpen: true);
        long fileLength = fs.Length;
        if (fileLength < 12) { error = "too short for a WAV header"; return false; }
        if (br.ReadUInt32() != 0x46464952) { error = "not a RIFF file"; return false; } // "RIFF"
        br.ReadUInt32();
        if (br.ReadUInt32() != 0x45564157) { error = "RIFF file is not WAVE"; return false; } // "WAVE"

        int channels = 0, bits = 0, format = 0;
        uint rate = 0;
        bool haveFormat = false;
        while (fs.Position + 8 <= fileLength)
        {
            uint id = br.ReadUInt32();
            uint size = br.ReadUInt32();
            long next = fs.Position + size + (size & 1);
            if (id == 0x20746D66) // "fmt "
            {
                if (size < 16) { error = "fmt chunk too short"; return false; }
                format = br.ReadUInt16();
                channels = br.ReadUInt16();
                rate = br.ReadUInt32();
                br.ReadUInt32();
                br.ReadUInt16();
                bits = br.ReadUInt16();
                if (format == 0xFFFE && size >= 40)
                {
                    br.ReadUInt16(); br.ReadUInt16(); br.ReadUInt32();
                    format = br.ReadUInt16(); // first two bytes of the sub-format GUID
                }
                haveFormat = true;
            }
            else if (id == 0x61746164) // "data"
            {
                if (!haveFormat) { error = "data chunk before fmt chunk"; return false; }
                if (format != 1 && format != 3) { error = $"unsupported encoding {format} (PCM or float expected)"; return false; }
                if (channels <= 0 || rate == 0 || bits <= 0 || bits % 8 != 0) { error = $"bad format: {channels} channels, {rate} Hz, {bits} bits"; return false; }
                // A truncated or streamed file may claim more data than it holds.
                long available = Math.Min(size, fileLength - fs.Position);
                seconds = (float)(available / ((double)rate * channels * (bits / 8)));
                return true;
            }
            if (next > fileLength) break;
            fs.Position = next;
        }
        error = haveFormat ? "no data chunk" : "no fmt chunk";
        return false;
    }
}
