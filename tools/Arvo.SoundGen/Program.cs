// Writes the short interface sounds of content/sounds (16-bit mono PCM WAV, 22050 Hz) from simple synthesis, so the
// committed files can be made again: dotnet run --project tools/Arvo.SoundGen -- content/sounds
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

float[] Tone(double seconds, double hertz, double decay, double noise = 0) => Sweep(seconds, hertz, hertz, decay, noise);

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
