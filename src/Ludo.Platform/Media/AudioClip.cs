namespace Ludo.Platform.Media;

/// <summary>
/// A sound: 16-bit PCM samples made in code or read from a WAV file, or the path of another sound file
/// that a backend decodes itself.
/// </summary>
public sealed class AudioClip
{
    AudioClip(string name, short[]? samples, int sampleRate, int channels, string? filePath)
    {
        this.name = name;
        Samples = samples;
        frequency = sampleRate;
        this.channels = channels;
        FilePath = filePath;
    }

    public string name { get; }

    /// <summary>Interleaved samples; null for a file the backend decodes.</summary>
    public short[]? Samples { get; }

    public int frequency { get; }
    public int channels { get; }
    public string? FilePath { get; }

    /// <summary>Whether the clip was made in code (no file supplied it).</summary>
    public bool IsSynthesised { get; init; }

    public int samples => Samples == null || channels <= 0 ? 0 : Samples.Length / channels;

    /// <summary>Seconds; 0 when the length is not known (a file only the backend can decode).</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0;

    /// <summary>Backend data (a loaded sound); the backend owns it.</summary>
    internal object? BackendData { get; set; }

    public static AudioClip FromPcm(string name, short[] samples, int sampleRate, int channels = 1, bool synthesised = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        return new AudioClip(name, samples, sampleRate, channels, null) { IsSynthesised = synthesised };
    }

    public static AudioClip FromFile(string name, string path) => new(name, null, 0, 0, path);

    /// <summary>Reads a PCM WAV file (8 or 16 bit, mono or stereo); null when it is not one.</summary>
    public static AudioClip? TryReadWav(string name, byte[] data)
    {
        try
        {
            if (data.Length < 44 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE")) return null;
            int pos = 12, rate = 0, ch = 0, bits = 0;
            var format = 0;
            while (pos + 8 <= data.Length)
            {
                var size = BitConverter.ToInt32(data, pos + 4);
                if (size < 0 || pos + 8 + (long)size > data.Length) size = data.Length - pos - 8;
                if (Tag(data, pos, "fmt ") && size >= 16)
                {
                    format = BitConverter.ToInt16(data, pos + 8);
                    ch = BitConverter.ToInt16(data, pos + 10);
                    rate = BitConverter.ToInt32(data, pos + 12);
                    bits = BitConverter.ToInt16(data, pos + 22);
                }
                else if (Tag(data, pos, "data"))
                {
                    if (format != 1 || ch is < 1 or > 2 || rate <= 0 || bits is not (8 or 16)) return null;
                    var start = pos + 8;
                    short[] samples;
                    if (bits == 16)
                    {
                        samples = new short[size / 2];
                        Buffer.BlockCopy(data, start, samples, 0, samples.Length * 2);
                    }
                    else
                    {
                        samples = new short[size];
                        for (var i = 0; i < size; i++) samples[i] = (short)((data[start + i] - 128) << 8);
                    }
                    return FromPcm(name, samples, rate, ch);
                }
                pos += 8 + size + (size & 1);
            }
        }
        catch (ArgumentException) { }
        return null;
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        var pcm = Samples ?? [];
        var dataBytes = pcm.Length * 2;
        using var ms = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(frequency);
        w.Write(frequency * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in pcm) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    static bool Tag(byte[] d, int at, string tag) =>
        at + 4 <= d.Length && d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];

    public override string ToString() => $"{name} ({length:0.###} s)";
}
