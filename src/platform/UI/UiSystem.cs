using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;

namespace Plantas.Platform.UI;

/// <summary>
/// Runs the HUD of one engine: keeps the enabled canvases, lays them out at frame start and before
/// drawing, routes the primary pointer to buttons, and draws the canvases as an overlay.
/// Made on first use by the first canvas that is enabled.
/// <para>
/// Pointer rules: a press that lands on a button or on an image marked as a raycast target belongs
/// to the UI for as long as it is held (<see cref="PressOwnedByUi"/>), so the joystick does not
/// steer from it. A button is pressed when the press lands on it (or on a raycast target inside it)
/// and clicks when the pointer is released over it. Button handlers run at frame start, before the
/// frame's before-first-frame and per-frame handlers.
/// </para>
/// </summary>
public sealed class UiSystem : IEngineModule, IOverlay
{
    /// <summary>HUD canvases draw at this overlay order; the joystick draws above.</summary>
    public const int OverlayOrder = 0;

    readonly Engine _engine;
    readonly List<Canvas> _canvases = new();
    Button? _pressed;
    Component? _hit;
    // The screen the last layout was for, and whether a canvas came since: then every element is laid out.
    int _laidOutWidth = -1, _laidOutHeight = -1;
    bool _canvasAdded;

    UiSystem(Engine engine) => _engine = engine;

    /// <summary>The engine's UI system, added to it (module and overlay) on first use.</summary>
    public static UiSystem Of(Engine engine)
    {
        var ui = engine.GetModule<UiSystem>();
        if (ui != null) return ui;
        ui = new UiSystem(engine);
        engine.AddModule(ui);
        OverlayList.Add(engine, ui);
        return ui;
    }

    public int Order => OverlayOrder;

    Vector2 Screen => new(_engine.ScreenWidth, _engine.ScreenHeight);

    /// <summary>Raised after a button's click handlers ran (a click sound listens here).</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>The pointer is over a button or raycast-target image this frame.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The current press (from its first frame through its release frame) started on the UI.</summary>
    public bool PressOwnedByUi { get; private set; }

    /// <summary>The enabled canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        // Keep draw order: by sort order, then by when they were enabled.
        int i = _canvases.Count;
        while (i > 0 && _canvases[i - 1].SortOrder > c.SortOrder) i--;
        _canvases.Insert(i, c);
        _canvasAdded = true;
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// Lays every root canvas out for the current screen size: the shown elements, or all of them
    /// when the screen changed size or a canvas was switched on since the last layout.
    /// </summary>
    public void LayoutAll()
    {
        int w = _engine.ScreenWidth, h = _engine.ScreenHeight;
        bool all = _canvasAdded || w != _laidOutWidth || h != _laidOutHeight;
        _canvasAdded = false;
        (_laidOutWidth, _laidOutHeight) = (w, h);
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsRoot) _canvases[i].Layout(w, h, activeOnly: !all);
    }

    void IEngineModule.FrameStart()
    {
        LayoutAll();
        RoutePointer();
    }

    void IEngineModule.BeforeDraw() => LayoutAll();

    public void Draw(IUiPainter painter)
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsRoot && c.IsActiveAndEnabled) UiPainting.DrawCanvas(c, painter, Screen);
        }
    }

    /// <summary>The topmost button or raycast-target image under a screen point, or null.</summary>
    public Component? HitTest(Vector2 screenPoint)
    {
        _hit = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsRoot || !c.IsActiveAndEnabled) continue;
            var t = c.Transform;
            if (new UiPainting.Rect(Vector2.Zero, Screen, 1).Contains(screenPoint)) HitComponents(t.Object);
            for (int k = 0; k < t.ChildCount; k++) HitTree(t.GetChild(k), screenPoint);
        }
        var hit = _hit;
        _hit = null;
        return hit;
    }

    // Later in draw order is on top, so the last hit found wins.
    void HitTree(Transform t, Vector2 p)
    {
        var o = t.Object;
        if (!o.ActiveInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt != null && rt.Enabled && rt.Contains(p)) HitComponents(o);
        for (int i = 0; i < t.ChildCount; i++) HitTree(t.GetChild(i), p);
    }

    void HitComponents(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { Enabled: true } || comps[i] is Image { Enabled: true, RaycastTarget: true })
            {
                _hit = comps[i];
                return;
            }
    }

    void RoutePointer()
    {
        var input = _engine.Input;
        var p = input.PointerPosition;
        var hit = HitTest(p);
        PointerOverUi = hit != null;

        if (_pressed != null && !_pressed.IsActiveAndEnabled) Release(click: false);

        if (input.ButtonWentDown(0))
        {
            PressOwnedByUi = hit != null;
            var button = hit as Button ?? hit?.GetComponentInParent<Button>();
            if (button != null && button.Interactable && button.IsActiveAndEnabled)
            {
                _pressed = button;
                button.IsPressed = true;
                _engine.Invoke(button, static b => ((Button)b).OnPress.Invoke());
            }
        }
        else if (!input.IsButtonHeld(0) && !input.ButtonWasReleased(0))
            PressOwnedByUi = false;

        if (_pressed == null) return;
        if (input.ButtonWasReleased(0)) Release(click: _pressed.HitTest(p));
        else _pressed.IsPressed = _pressed.HitTest(p);
    }

    void Release(bool click)
    {
        var b = _pressed!;
        _pressed = null;
        b.IsPressed = false;
        if (!click) return;
        _engine.Invoke(b, static x => ((Button)x).Click());
        ButtonClicked?.Invoke(b);
    }
}

/// <summary>Where the pointer stands with the HUD this frame, for gestures that must not steal UI presses.</summary>
public static class UiInput
{
    static UiSystem? Ui => Engine.Current?.GetModule<UiSystem>();

    /// <summary>The pointer is over a button or raycast-target image.</summary>
    public static bool PointerOverUi => Ui?.PointerOverUi ?? false;

    /// <summary>The current press started on the UI; true from its first frame through its release frame.</summary>
    public static bool PressOwnedByUi => Ui?.PressOwnedByUi ?? false;
}
