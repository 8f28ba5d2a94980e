/*
 * Checks the shipped sound clips and the WAV reader behind AudioClip.FromWav. The shipped clips
 * are loaded by name and their samples measured, while the reader is fed files built in memory by
 * the Wav helper. The broken cases are made by changing one header value or by cutting the bytes
 * at a known place, so they depend on the helper's layout: 12 bytes of RIFF header, 24 of format
 * chunk, 8 of data header, then samples.
 */
using System.Buffers.Binary;
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class AudioClipTests
{
    [Theory]
    [InlineData(ShippedSounds.CardPick)]
    [InlineData(ShippedSounds.CardMove)]
    [InlineData(ShippedSounds.Win)]
    public void The_shipped_clips_are_short_pcm_sounds_that_are_not_silent(string name)
    {
        var clip = ShippedSounds.Load(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal((22050, 1, 16), (clip.SampleRate, clip.Channels, clip.BitsPerSample));
        Assert.InRange(clip.Seconds, 0.03, 1.5);
        // Skips a header of 44 bytes, so the shipped files must have no other chunks before their
        // samples.
        var samples = clip.Wav[44..];
        var peak = 0;
        // Widening to int matters: Math.Abs on the short -32768 would throw, whereas here it gives
        // 32768 and fails the range check below.
        for (var i = 0; i + 1 < samples.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(samples[i..])));
        Assert.InRange(peak, 8000, 32767);
    }

    [Theory]
    [InlineData("../win")]
    [InlineData("Clips/win")]
    [InlineData("..")]
    public void Shipped_clip_names_cannot_reach_other_folders(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => ShippedSounds.Load(name));
        Assert.Contains($"'{name}'", e.Message);
    }

    [Fact]
    public void A_missing_shipped_clip_names_itself()
    {
        var e = Assert.Throws<FileNotFoundException>(() => ShippedSounds.Load("applause"));
        Assert.Contains("'applause'", e.Message);
    }

    /// <summary>
    /// The cuts follow the layout: 50 bytes leave 6 of the 8000 promised sample bytes, and 36 bytes
    /// end right after the format chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "empty", [], "is not a WAV file" },
        { "not riff", Wav(format: 1)[..4].Concat("RIFX"u8.ToArray()).ToArray(), "is not a WAV file" },
        { "compressed", Wav(format: 2), "is not PCM (format 2)" },
        { "24 bit", Wav(bits: 24), "24-bit samples" },
        { "six channels", Wav(channels: 6), "6 channels" },
        { "cut short", Wav()[..50], "is cut short" },
        { "no data", Wav()[..36], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_wav_is_refused_with_its_name_and_fault(string name, byte[] bytes, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(name, bytes));
        Assert.Contains($"'{name}'", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_wav_with_extra_chunks_before_its_data_is_read()
    {
        var plain = Wav();
        // A "LIST" chunk of odd length (padded) between the format and the data.
        var list = "LIST"u8.ToArray().Concat(BitConverter.GetBytes(3)).Concat(new byte[] { 1, 2, 3, 0 });
        // The odd chunk takes 12 bytes: 8 of header, 3 of content and 1 of padding. A reader that
        // skipped only the stated 3 would look for the data chunk one byte early.
        var bytes = plain[..36].Concat(list).Concat(plain[36..]).ToArray();

        var clip = AudioClip.FromWav("tagged", bytes);

        Assert.Equal(0.5, clip.Seconds, 6);
    }

    /// <summary>A WAV of half a second at 8000 Hz, 16-bit mono unless told otherwise.</summary>
    private static byte[] Wav(short format = 1, short channels = 1, short bits = 16)
    {
        const int rate = 8000;
        // Half a second by default is 4000 samples of 2 bytes, so 8000 bytes.
        var data = rate / 2 * channels * (bits / 8);
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        // The cast picks the two-byte Write; an int would write four bytes and shift all that
        // follows.
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        w.Flush();
        return m.ToArray();
    }
}
