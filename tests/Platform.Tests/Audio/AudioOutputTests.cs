/*
 * Checks how the process-wide audio output is opened, replaced and closed, and when an AudioSource
 * passes a clip to it. The output in use is remembered before each test and put back by Dispose,
 * because other tests in the process share it. Log entries are captured from the constructor on,
 * so tests can also check what was logged.
 */
using Platform.Audio;
using Platform.Diagnostics;
using Platform.Hosting;

namespace Platform.Tests.Audio;

[Collection(nameof(ProcessWideCollection))]
public sealed class AudioOutputTests : IDisposable
{
    private readonly IAudioOutput before = AudioOutput.Current;
    private readonly List<EngineLogEntry> log = [];
    private readonly LogCapture capture;

    public AudioOutputTests() => capture = new LogCapture(log);

    public void Dispose()
    {
        capture.Dispose();
        AudioOutput.Current = before;
    }

    /// <summary>
    /// Two ways of having no sound: the opener returns nothing, or it throws because the native
    /// library cannot be loaded.
    /// </summary>
    public static TheoryData<string, Func<IAudioOutput?>> NoDevice => new()
    {
        { "no audio device", () => null },
        { "the audio library could not be used", () => throw new DllNotFoundException("raylib") },
    };

    [Theory]
    [MemberData(nameof(NoDevice))]
    public void Without_a_device_sound_is_silently_off(string note, Func<IAudioOutput?> openDevice)
    {
        AudioOutput.Current = SilentAudioOutput.Instance;

        Assert.False(AudioOutput.Open(openDevice));

        var host = new HeadlessHost();
        var source = host.Scene.CreateObject("speaker").AddBehaviour<AudioSource>();
        source.Clip = ShippedSounds.Load(ShippedSounds.Win);
        source.Play();
        host.Step();
        Assert.False(AudioOutput.Current.IsAvailable);
        // A single entry covers the whole test, so playing through the silent output must not log
        // anything either.
        var entry = Assert.Single(log);
        Assert.Equal(EngineLogType.Info, entry.Type);
        Assert.Contains(note, entry.Message);
    }

    [Fact]
    public void A_source_plays_its_clip_only_while_it_is_enabled_and_active()
    {
        var output = new RecordingOutput();
        AudioOutput.Current = output;
        var host = new HeadlessHost();
        var source = host.Scene.CreateObject("speaker").AddBehaviour<AudioSource>();
        source.Play(); // no clip yet
        source.Clip = ShippedSounds.Load(ShippedSounds.CardPick);
        source.Volume = 0.5f;

        // Of the four Play calls this alone has a clip, an enabled source and an active owner, so
        // one entry is expected.
        source.Play();
        source.Enabled = false;
        source.Play();
        source.Enabled = true;
        source.Owner.SetActive(false);
        source.Play();

        Assert.Equal([(ShippedSounds.CardPick, 0.5f)], output.Played);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Volume = 1.5f);
    }

    /// <summary>
    /// Passes on machines with and without a sound device: the result of opening is not fixed, only
    /// that it agrees with IsAvailable. The clips play at volume 0.
    /// </summary>
    [Fact]
    public void The_machine_s_own_device_opens_plays_and_closes_without_error_or_stays_silent()
    {
        AudioOutput.Current = SilentAudioOutput.Instance;
        var on = AudioOutput.OpenDevice();
        try
        {
            Assert.Equal(on, AudioOutput.Current.IsAvailable);
            Assert.True(AudioOutput.OpenDevice() == on); // a second open keeps the first device
            foreach (var name in new[] { ShippedSounds.CardPick, ShippedSounds.CardMove, ShippedSounds.Win })
                AudioOutput.Current.Play(ShippedSounds.Load(name), 0f);
        }
        finally
        {
            AudioOutput.CloseDevice();
        }

        Assert.False(AudioOutput.Current.IsAvailable);
        Assert.DoesNotContain(log, e => e.Type is EngineLogType.Error or EngineLogType.Exception);
    }
}
