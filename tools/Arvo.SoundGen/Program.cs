// Writes the interface and weapon sounds of content/sounds (16-bit mono PCM WAV, 22050 Hz) from simple synthesis, so
// the committed files can be made again: dotnet run --project tools/Arvo.SoundGen -- content/sounds
using System.Text;

const int Rate = 22050;
var folder = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
Directory.CreateDirectory(folder);

// A click: a short burst of a high tone that dies away fast, with a little noise for the edge.
Write("click", Tone(0.035, 2400, decay: 140, noise: 0.35));
Write("clickup", Tone(0.03, 1800, decay: 160, noise: 0.25));
// A snap: a falling tone, like a clip closing; the unsnap rises.
Write("snap", Sweep(0.09, 900, 380, decay: 40));
Write("unsnap", Sweep(0.09, 380, 900, decay: 40));
// A lever's switch: a low thunk.
Write("switch", Sweep(0.06, 260, 140, decay: 55, noise: 0.2));

// Weapons. A gunshot: a sharp noise crack over a low thump. The dry-fire tick (also the slide and magazine clacks).
var noise = new Random(18);
Write("shot", Mix(Burst(0.35, 0.05, 0.2), Scale(Ring(0.3, 70, 0.06, 1.0, 0.4), 0.8)));
Write("dryfire", Mix(Burst(0.03, 0.004, 0), Scale(Ring(0.03, 2400, 0.006, 1.0), 0.5)));
// A casing: a bright metallic ring that bounces three times.
var ring = Ring(0.12, 3100, 0.03, 1.0, 0, 0.5, 0, 0.3);
Write("casing", Mix(At(0, ring, 0.6), At(0.18, Scale(ring, 0.55), 0.6), At(0.31, Scale(ring, 0.3), 0.6)));
// The bow's clip: the draw creak (0 to 1.66 s, filtered noise swelling) and the release twang (1.67 to 2.2 s).
var creak = Burst(1.6, 10, 0.93);
for (int i = 0; i < creak.Length; i++)
    creak[i] *= (float)Math.Min(1, i / (1.5 * Rate)) * 0.35f;
Write("bow", Mix(At(0.02, creak, 2.2), At(1.67, Mix(Ring(0.5, 110, 0.12, 1.0, 0.5, 0.3, 0.2), Burst(0.05, 0.01, 0.5)), 2.2)));
// The arrow's clip: its impact thud at 2.462 to 2.68 s; the thud alone for bodies and crates.
var thud = Mix(Ring(0.2, 90, 0.05, 1.0, 0.3), Burst(0.06, 0.015, 0.6));
Write("arrow", At(2.462, thud, 2.7));
Write("thud", thud);
// An explosion: a long low rumble of filtered noise with a crack on top.
Write("explosion", Mix(Burst(2.0, 0.45, 0.97), Scale(Burst(0.2, 0.03, 0.1), 0.4)));

float[] Tone(double seconds, double hertz, double decay, double noise = 0) => Sweep(seconds, hertz, hertz, decay, noise);

// White noise fading by e every `decay` seconds, smoothed by a one-pole low-pass (0 none, near 1 heavy).
float[] Burst(double seconds, double decay, double lowpass)
{
    var samples = new float[(int)(seconds * Rate)];
    double y = 0;
    for (int i = 0; i < samples.Length; i++)
    {
        y = lowpass * y + (1 - lowpass) * (noise.NextDouble() * 2 - 1) * Math.Exp(-(double)i / Rate / decay);
        samples[i] = (float)y;
    }
    return samples;
}

// A tone with harmonics (weights of the 1st, 2nd, ... partial) fading by e every `decay` seconds.
float[] Ring(double seconds, double hertz, double decay, params double[] partials)
{
    var samples = new float[(int)(seconds * Rate)];
    for (int i = 0; i < samples.Length; i++)
    {
        double t = (double)i / Rate, v = 0;
        for (int k = 0; k < partials.Length; k++)
            v += partials[k] * Math.Sin(2 * Math.PI * hertz * (k + 1) * t);
        samples[i] = (float)(v * Math.Exp(-t / decay));
    }
    return samples;
}

float[] Scale(float[] samples, double gain) => Array.ConvertAll(samples, s => (float)(s * gain));

// Sums the parts and scales the mix to a peak of 0.9.
float[] Mix(params float[][] parts)
{
    var mix = new float[parts.Max(p => p.Length)];
    foreach (var p in parts)
        for (int i = 0; i < p.Length; i++)
            mix[i] += p[i];
    float peak = Math.Max(1e-9f, mix.Max(Math.Abs));
    return Array.ConvertAll(mix, s => s / peak * 0.9f);
}

// Places `samples` `offset` seconds into a clip `total` seconds long.
float[] At(double offset, float[] samples, double total)
{
    var clip = new float[(int)(total * Rate)];
    int start = (int)(offset * Rate);
    for (int i = 0; i < samples.Length && start + i < clip.Length; i++)
        clip[start + i] = samples[i];
    return clip;
}

float[] Sweep(double seconds, double from, double to, double decay, double noise = 0)
{
    var random = new Random(7);
    int n = (int)(seconds * Rate);
    var samples = new float[n];
    double phase = 0;
    for (int i = 0; i < n; i++)
    {
        double t = (double)i / Rate;
        phase += 2 * Math.PI * (from + (to - from) * i / n) / Rate;
        double envelope = Math.Exp(-decay * t) * Math.Min(1, i / (0.002 * Rate));
        samples[i] = (float)(envelope * (Math.Sin(phase) * (1 - noise) + (random.NextDouble() * 2 - 1) * noise) * 0.8);
    }
    return samples;
}

void Write(string name, float[] samples)
{
    using var file = File.Create(Path.Combine(folder, name + ".wav"));
    using var w = new BinaryWriter(file, Encoding.ASCII);
    int bytes = samples.Length * 2;
    w.Write("RIFF"u8);
    w.Write(36 + bytes);
    w.Write("WAVEfmt "u8);
    w.Write(16);
    w.Write((short)1);
    w.Write((short)1);
    w.Write(Rate);
    w.Write(Rate * 2);
    w.Write((short)2);
    w.Write((short)16);
    w.Write("data"u8);
    w.Write(bytes);
    foreach (var s in samples)
        w.Write((short)Math.Clamp(Math.Round(s * short.MaxValue), short.MinValue, short.MaxValue));
    Console.WriteLine($"{name}.wav: {samples.Length / (double)Rate:0.000} s");
}
