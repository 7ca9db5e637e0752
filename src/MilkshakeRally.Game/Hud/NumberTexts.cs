using System.Globalization;

namespace MilkshakeRally.Game.Hud;

/// <summary>
/// Label texts for the whole numbers 0 to a top (a prefix, the number, a suffix), made ahead of time so that a
/// label counting through them changes its text without allocating. A number outside the range made so far is
/// formatted when it is asked for.
/// </summary>
public sealed class NumberTexts
{
    private readonly string _prefix;
    private readonly string _suffix;
    private string[] _texts = [];

    public NumberTexts(string prefix, string suffix = "", int upTo = -1)
    {
        _prefix = prefix;
        _suffix = suffix;
        Reserve(upTo);
    }

    /// <summary>Makes the texts of every number up to <paramref name="upTo"/> that are not made yet.</summary>
    public void Reserve(int upTo)
    {
        if (upTo < _texts.Length) return;
        var texts = new string[upTo + 1];
        _texts.CopyTo(texts, 0);
        for (int n = _texts.Length; n <= upTo; n++) texts[n] = Format(n);
        _texts = texts;
    }

    /// <summary>The text of <paramref name="n"/>.</summary>
    public string this[int n] => (uint)n < (uint)_texts.Length ? _texts[n] : Format(n);

    private string Format(int n) => _prefix + n.ToString(CultureInfo.InvariantCulture) + _suffix;
}
