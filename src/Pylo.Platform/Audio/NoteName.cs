using System.Globalization;

namespace Pylo.Platform.Audio;

/// <summary>Note names and MIDI numbers: "C4" = 60 (middle C), "A4" = 69 = 440 Hz.</summary>
public static class NoteName
{
    static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A..G from C

    /// <summary>MIDI number of "C5", "F#4", "Bb3", "E-1" or a plain number "72"; null if not a note.</summary>
    public static int? TryParse(string text)
    {
        text = text.Trim();
        if (text.Length == 0) return null;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int midi))
            return midi <= 127 ? midi : null;
        char letter = char.ToUpperInvariant(text[0]);
        if (letter is < 'A' or > 'G') return null;
        int semitone = Semitones[letter - 'A'];
        int i = 1;
        while (i < text.Length && text[i] is '#' or 'b')
            semitone += text[i++] == '#' ? 1 : -1;
        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)) return null;
        int result = (octave + 1) * 12 + semitone;
        return result is >= 0 and <= 127 ? result : null;
    }

    /// <summary>MIDI number of a note; throws <see cref="FormatException"/> naming the text.</summary>
    public static int Parse(string text) => TryParse(text) ?? throw new FormatException($"'{text}' is not a note name (such as C5, F#4, Bb3) or MIDI number 0-127");

    /// <summary>Frequency in Hz of a MIDI number (fractional numbers for glides and bends).</summary>
    public static double Frequency(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);
}
