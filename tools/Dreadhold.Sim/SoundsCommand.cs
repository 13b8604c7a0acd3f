using System.Globalization;
using Dreadhold.Content.Sounds;
using Dreadhold.Data;
using Dreadhold.Platform;

namespace Dreadhold.Sim;

/// <summary>
/// `sounds --out DIR`: writes every clip and loop of the game to DIR as WAV files and prints a
/// table of their length, peak, loudness and clipping, to listen by numbers.
/// </summary>
public static class SoundsCommand
{
    public static int Execute(string[] args)
    {
        string? dir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) dir = args[++i];
            else throw new ArgumentException("unknown option " + args[i]);
        }
        if (string.IsNullOrWhiteSpace(dir)) throw new ArgumentException("sounds wants --out DIR");
        Directory.CreateDirectory(dir);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("| sound | kind | seconds | peak dBFS | RMS dBFS | loudest 300 ms dBFS | clipped | seam jump |");
        Console.WriteLine("| --- | --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        int clipping = 0, missing = 0;
        for (int t = 0; t < (int)SoundType.NONE; t++)
        {
            var type = (SoundType)t;
            var clip = GameSounds.Clip(type);
            string name = EnumNames.Name(type);
            if (clip == null)
            {
                Console.WriteLine($"| {name} | none | | | | | | |");
                missing++;
                continue;
            }
            // The clip's own name, never a path: the file stays inside DIR.
            clip.WriteWav(Path.Combine(dir, name + ".wav"));
            var kind = SoundLibrary.KindOf(name);
            var m = Loudness.Measure(SoundLibrary.Render(name), Synth.SampleRate, kind is SoundKind.Music or SoundKind.Loop);
            if (m.Clipped > 0) clipping++;
            string seam = kind is SoundKind.Music or SoundKind.Loop ? m.SeamJump.ToString("0.000", inv) : "";
            Console.WriteLine(string.Create(inv, $"| {name} | {kind.ToString().ToLowerInvariant()} | {m.Seconds:0.00} | {m.PeakDb:0.0} | {m.RmsDb:0.0} | {m.LoudDb:0.0} | {m.Clipped} | {seam} |"));
        }
        Console.Error.WriteLine($"{(int)SoundType.NONE - missing} sounds written to {dir}; {clipping} clip, {missing} missing");
        return clipping == 0 && missing == 0 ? 0 : 1;
    }
}
