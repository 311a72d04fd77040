using Railshot.Platform.Input;
using Railshot.Platform.UI;
using PointerInput = Railshot.Platform.Input.Input;

namespace Railshot.Platform.Tests.UI;

/// <summary>A canvas on a 540 x 960 headless screen (half the reference size) and helpers to place widgets.</summary>
public abstract class UIFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly GameObject CanvasObject;
    protected readonly Canvas Canvas;

    protected UIFixture()
    {
        CanvasObject = new GameObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A widget centred at (x, y) canvas units from the bottom-left, of the given size.</summary>
    protected static GameObject Widget(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    protected Button MakeButton(string name, float x, float y, float w = 400, float h = 200, GameObject? parent = null)
    {
        var go = Widget(name, parent ?? CanvasObject, x, y, w, h);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>Counts the presses the 3D world sees.</summary>
    protected sealed class WorldPointer : Behaviour
    {
        public int Downs;
        public int Ups;
        public int HeldFrames;

        protected internal override void Update()
        {
            if (PointerInput.GetMouseButtonDown(0)) Downs++;
            if (PointerInput.GetMouseButtonUp(0)) Ups++;
            if (PointerInput.GetMouseButton(0)) HeldFrames++;
        }
    }

    /// <summary>Taps at canvas units (screen pixels are half of them here) and lets the release frame run.</summary>
    protected void TapCanvas(float x, float y)
    {
        Host.Tap(x * 0.5f, y * 0.5f);
        Host.Step(2);
    }
}
