// Writes the game's three short sound clips as 16-bit mono WAV files into src/Platform/Audio/Clips.
// Run once from the repository root after changing a sound: dotnet run tools/make-sounds.cs
// The output is deterministic (seeded noise), so rerunning it leaves the files unchanged.

const int Rate = 22050;
var folder = Path.Combine("src", "Platform", "Audio", "Clips");
Directory.CreateDirectory(folder);
var noise = new Random(7);

Write("card-pick.wav", Pick());
Write("card-move.wav", Move());
Write("win.wav", Win());

// A light, bright tick: a burst of noise with a quick high ping, gone in 70 ms.
float[] Pick()
{
    var s = new float[Rate * 70 / 1000];
    var low = 0f;
    for (var i = 0; i < s.Length; i++)
    {
        var t = (float)i / Rate;
        var n = (float)(noise.NextDouble() * 2 - 1);
        low += 0.35f * (n - low); // soften the hiss
        s[i] = 0.55f * low * MathF.Exp(-t * 70) + 0.35f * MathF.Sin(2 * MathF.PI * 2400 * t) * MathF.Exp(-t * 110);
    }

    return s;
}

// A card landing on the felt: a low thud falling in pitch under a brush of noise, 120 ms.
float[] Move()
{
    var s = new float[Rate * 120 / 1000];
    var phase = 0f;
    var low = 0f;
    for (var i = 0; i < s.Length; i++)
    {
        var t = (float)i / Rate;
        phase += 2 * MathF.PI * (140 + 220 * MathF.Exp(-t * 40)) / Rate;
        var n = (float)(noise.NextDouble() * 2 - 1);
        low += 0.15f * (n - low);
        s[i] = 0.6f * MathF.Sin(phase) * MathF.Exp(-t * 35) + 0.5f * low * MathF.Exp(-t * 50);
    }

    return s;
}

// A rising major arpeggio (C, E, G, C) that rings out together, about 1.2 s.
float[] Win()
{
    float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
    var s = new float[Rate * 1200 / 1000];
    for (var k = 0; k < notes.Length; k++)
    {
        var start = (int)(Rate * 0.13f * k);
        for (var i = start; i < s.Length; i++)
        {
            var t = (float)(i - start) / Rate;
            var attack = MathF.Min(1, t * 200);
            var tone = MathF.Sin(2 * MathF.PI * notes[k] * t) + 0.3f * MathF.Sin(4 * MathF.PI * notes[k] * t);
            s[i] += 0.17f * attack * tone * MathF.Exp(-t * 3.2f);
        }
    }

    return s;
}

void Write(string name, float[] samples)
{
    // Fade the last 5 ms so no clip ends on a click.
    var fade = Rate / 200;
    for (var i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= (float)i / fade;
    using var w = new BinaryWriter(File.Create(Path.Combine(folder, name)));
    var data = samples.Length * 2;
    w.Write("RIFF"u8);
    w.Write(36 + data);
    w.Write("WAVE"u8);
    w.Write("fmt "u8);
    w.Write(16);
    w.Write((short)1); // PCM
    w.Write((short)1); // mono
    w.Write(Rate);
    w.Write(Rate * 2);
    w.Write((short)2);
    w.Write((short)16);
    w.Write("data"u8);
    w.Write(data);
    foreach (var v in samples) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32000));
    Console.WriteLine($"{name}: {samples.Length} samples, {(double)samples.Length / Rate:0.000} s");
}
