using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;
using static Pylo.Platform.Tournament.TournamentUiKit;

namespace Pylo.Platform.Tournament;

/// <summary>
/// A list screen's page turner: a previous and a next button with "Page N of M" between them,
/// shown only while there is more than one page; the screen decides what turns it (keys, wheel).
/// </summary>
sealed class PageTurner
{
    readonly Button _previous, _next;
    readonly Text _label;
    readonly Func<int, int, string> _words;

    /// <summary>
    /// The buttons (a name and a mark each, the marks at <paramref name="markSize"/>) and the label,
    /// on one row at <paramref name="y"/> of <paramref name="panel"/>; <paramref name="turn"/> gets -1
    /// or 1 when a button is pressed; <paramref name="words"/> says "Page N of M" in the screen's
    /// language from the page's number (from 1) and the count.
    /// </summary>
    public PageTurner(Transform panel, (string name, string mark) previous, (string name, string mark) next, float markSize, float y,
        Action<int> turn, Func<int, int, string> words)
    {
        _words = words;
        _previous = Button(previous.name, panel, previous.mark, new Vector2(-330, y), new Vector2(150, 100), Quiet, () => turn(-1), markSize, Ink);
        _label = Label("Page", panel, "", 40, new Vector2(0, y), new Vector2(480, 80), Ink);
        _next = Button(next.name, panel, next.mark, new Vector2(330, y), new Vector2(150, 100), Quiet, () => turn(1), markSize, Ink);
    }

    /// <summary>The page showing, from 0.</summary>
    public int Index { get; private set; }

    /// <summary>How many pages there are (at least one).</summary>
    public int Count { get; private set; } = 1;

    /// <summary>Turns to page <paramref name="index"/> of a list of <paramref name="items"/>, kept within the pages, and returns it.</summary>
    public int Show(int index, int items, int pageSize)
    {
        Count = Math.Max(1, (items + pageSize - 1) / pageSize);
        Index = Math.Clamp(index, 0, Count - 1);
        _label.Value = _words(Index + 1, Count);
        _previous.Interactable = Index > 0;
        _next.Interactable = Index < Count - 1;
        foreach (var b in new[] { _previous, _next }) b.GameObject.SetActive(Count > 1);
        _label.GameObject.SetActive(Count > 1);
        return Index;
    }
}
