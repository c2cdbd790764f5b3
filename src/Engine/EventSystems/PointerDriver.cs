using Engine.Backend;
using Engine.Core;
using Engine.UI;

namespace Engine.EventSystems;

/// <summary>
/// Drives the headless pointer the way a finger would, stepping the engine a frame per action, so tests
/// go through the real ray-cast and input module. Positions are window pixels unless stated otherwise.
/// </summary>
public sealed class PointerDriver
{
    private readonly EngineHost _host;
    private readonly HeadlessBackend _backend;
    private Vector2 _pos;

    public float FrameSeconds = 1f / 60f;

    public PointerDriver(EngineHost host)
    {
        _host = host;
        _backend = host.Backend as HeadlessBackend ?? throw new InvalidOperationException("the pointer driver needs the headless backend");
    }

    public Vector2 Position => _pos;
    public bool IsDown { get; private set; }

    /// <summary>Window point of a point given in a canvas's reference units, measured from the canvas's bottom-left corner.</summary>
    public static Vector2 CanvasToScreen(Canvas canvas, Vector2 reference)
    {
        CanvasSystem.Layout();
        var rt = canvas.rectTransform;
        var r = rt.rect;
        var w = rt.TransformPoint(new Vector3(r.xMin + reference.X, r.yMin + reference.Y, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Window point of a rectangle's centre.</summary>
    public static Vector2 CentreOf(RectTransform rt)
    {
        CanvasSystem.Layout();
        var c = rt.rect.center;
        var w = rt.TransformPoint(new Vector3(c.X, c.Y, 0));
        return new Vector2(w.X, w.Y);
    }

    private void Step() => _host.Step(FrameSeconds);

    public void MoveTo(Vector2 pos) { _pos = pos; _backend.MovePointer(pos); Step(); }

    public void Press(Vector2 pos)
    {
        _pos = pos;
        IsDown = true;
        _backend.PointerDown(pos);
        Step();
    }

    public void Press(RectTransform rt) => Press(CentreOf(rt));

    /// <summary>Moves the held pointer to <paramref name="pos"/> in <paramref name="steps"/> equal frames.</summary>
    public void DragTo(Vector2 pos, int steps = 5)
    {
        steps = Math.Max(1, steps);
        var from = _pos;
        for (int i = 1; i <= steps; i++)
        {
            _pos = Vector2.Lerp(from, pos, i / (float)steps);
            _backend.MovePointer(_pos);
            Step();
        }
    }

    public void DragTo(RectTransform rt, int steps = 5) => DragTo(CentreOf(rt), steps);

    public void Release()
    {
        IsDown = false;
        _backend.PointerUp(_pos);
        Step();
    }

    public void Tap(Vector2 pos) { Press(pos); Release(); }
    public void Tap(RectTransform rt) => Tap(CentreOf(rt));

    /// <summary>Press, drag in steps, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5) { Press(from); DragTo(to, steps); Release(); }

    /// <summary>Presses and releases the right button at <paramref name="pos"/>, a frame each.</summary>
    public void RightClick(Vector2 pos)
    {
        _pos = pos;
        _backend.SecondaryDown(pos);
        Step();
        _backend.SecondaryUp(pos);
        Step();
    }

    public void RightClick(RectTransform rt) => RightClick(CentreOf(rt));

    /// <summary>Rests the pointer over <paramref name="rt"/> without pressing.</summary>
    public void Hover(RectTransform rt) => MoveTo(CentreOf(rt));

    public void Scroll(Vector2 at, Vector2 wheel)
    {
        _pos = at;
        _backend.MovePointer(at);
        _backend.Scroll(wheel);
        Step();
    }
}
