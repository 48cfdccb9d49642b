using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.UI;

/// <summary>A headless engine with an empty scene and one overlay canvas at 1280×720, for interface tests.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(e => e.Scenes.Register("UiTest", 0, _ => { }));
        Host.LoadScene("UiTest");
        Screen.SetSize(width, height);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public UiEventSystem Ui => UiEventSystem.Current;

    /// <summary>A rectangle pinned by its centre to a point of its parent (fractions), at an offset and size.</summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        Vector2 a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMin = a;
        rt.AnchorMax = a;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A button with an image, centred on a canvas point (canvas units from the lower-left corner).</summary>
    public Button MakeButton(string name, Vector2 canvasCentre, Vector2 size, RectTransform? parent = null)
    {
        RectTransform rt = Box(name, parent ?? Root, canvasCentre, size, Vector2.Zero);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>The screen pixel (y down) at the centre of an element.</summary>
    public static Vector2 ScreenCentre(RectTransform rt) => rt.ScreenRect.Center;

    public void Click(Vector2 screen) => Host.Click(screen);

    public void Dispose() => Host.Dispose();
}
