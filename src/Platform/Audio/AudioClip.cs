/*
 * Walks the chunks of a WAV byte array in FromWav and builds a clip only when the format and data
 * chunks pass its checks; the private constructor leaves no other way in, and Load goes through it
 * too. The clip holds the given array itself, so its bytes must not change afterwards.
 * RaylibAudioOutput decodes those bytes when the clip is first played.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>A short sound held in memory as the bytes of a PCM WAV file, checked when it is made.</summary>
public sealed class AudioClip
{
    private readonly byte[] wav;

    private AudioClip(string name, byte[] wav, int sampleRate, int channels, int bitsPerSample, int dataBytes)
    {
        Name = name;
        this.wav = wav;
        SampleRate = sampleRate;
        Channels = channels;
        BitsPerSample = bitsPerSample;
        // Bytes divided by bytes per second: 88200 bytes at 44100 Hz, 2 channels and 16 bits is
        // 88200 / 176400 = 0.5. The cast prevents integer division, and FromWav's checks keep the
        // divisor above zero.
        Seconds = (double)dataBytes / (sampleRate * channels * (bitsPerSample / 8));
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int BitsPerSample { get; }

    /// <summary>Length of the sound in seconds.</summary>
    public double Seconds { get; }

    /// <summary>The WAV file's bytes, as read.</summary>
    public ReadOnlySpan<byte> Wav => wav;

    internal byte[] WavArray => wav;

    /// <summary>Reads a clip from a WAV file.</summary>
    public static AudioClip Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
    }

    /// <summary>A clip from the bytes of an uncompressed (PCM, 8 or 16 bit) WAV file.</summary>
    public static AudioClip FromWav(string name, byte[] wav)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(wav);
        var s = wav.AsSpan();
        // The length test comes first so that the slices after it stay in range.
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a WAV file (no RIFF/WAVE header).");
        int? rate = null, channels = null, bits = null, data = null;
        // Each pass needs a full 8-byte chunk header; fewer leftover bytes are ignored. A 5-byte
        // chunk at 36 has its body at 44 and the next header at 50, one pad byte included.
        for (var at = 12; at + 8 <= s.Length;)
        {
            var id = s.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(s.Slice(at + 4, 4));
            var body = at + 8;
            // A size above int.MaxValue reads as negative and is rejected here as well.
            if (size < 0 || body + size > s.Length) throw new InvalidDataException($"'{name}' is cut short: a chunk of {size} bytes at {at} runs past its end.");
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end at byte 16 of the chunk, so a shorter one could not
                // supply them.
                if (size < 16) throw new InvalidDataException($"'{name}' has a format chunk of only {size} bytes.");
                var format = BinaryPrimitives.ReadInt16LittleEndian(s.Slice(body, 2));
                if (format != 1) throw new InvalidDataException($"'{name}' is not PCM (format {format}).");
                channels = BinaryPrimitives.ReadInt16LittleEndian(s.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(s.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(s.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = size;
            }

            // Chunks are padded to an even length.
            at = body + size + (size & 1);
        }

        // Checked after the walk, so the format and data chunks may come in either order, with
        // other chunks skipped.
        if (rate is null || channels is null || bits is null) throw new InvalidDataException($"'{name}' has no format chunk.");
        if (data is null) throw new InvalidDataException($"'{name}' has no data chunk.");
        if (channels is < 1 or > 2) throw new InvalidDataException($"'{name}' has {channels} channels; 1 or 2 are supported.");
        if (bits is not (8 or 16)) throw new InvalidDataException($"'{name}' has {bits}-bit samples; 8 or 16 are supported.");
        if (rate is < 1000 or > 192000) throw new InvalidDataException($"'{name}' has a sample rate of {rate} Hz.");
        return new AudioClip(name, wav, rate.Value, channels.Value, bits.Value, data.Value);
    }

    public override string ToString() => Name;
}
