using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

/// <summary>
/// A headless host with a 540×960 picture (canvas scale 0.5) and one screen canvas whose space
/// runs from (−540, −960) to (540, 960), y up.
/// </summary>
sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;
    public RectTransform Root => (RectTransform)Canvas.Transform;
    public UiSystem Ui => Host.GetSystem<UiSystem>();

    public UiFixture()
    {
        Canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
    }

    public Canvas AddCanvas(int sortingOrder)
    {
        var c = new GameObject("Canvas" + sortingOrder, new RectTransform()).AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A fixed-size element centred at <paramref name="center"/> (canvas units) under <paramref name="parent"/>.</summary>
    public T Add<T>(string name, Vector2 center, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var go = GameObject.Create<RectTransform>(name, parent ?? Root);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
        return go.AddComponent<T>();
    }

    /// <summary>Canvas units to picture pixels for this fixture's canvas.</summary>
    public static Vector2 Px(float x, float y) => new((x + 540) * 0.5f, (960 - y) * 0.5f);

    public void Press(Vector2 px) { Host.Script.At(Host.NextFrame, s => s.PointerDown(px)); Host.Step(); }
    public void Move(Vector2 px) { Host.Script.At(Host.NextFrame, s => s.PointerPosition = px); Host.Step(); }
    public void Release(Vector2 px) { Host.Script.At(Host.NextFrame, s => s.PointerUp(px)); Host.Step(); }
    public void Click(Vector2 px) { Press(px); Release(px); }

    public void Dispose() => Host.Dispose();
}
