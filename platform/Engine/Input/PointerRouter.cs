using System.Numerics;

namespace Shardcup.Platform;

/// <summary>
/// Delivers the pointer before Update. The UI is hit first: the topmost element that is a raycast target
/// takes the press, and its handlers (on it or the nearest object above it that has one) get down, up, click
/// and drag events. A press no UI takes goes to the topmost 2D collider under it, whose components get
/// press, held (every later frame of the press) and release. A press that lands on UI shown in the frame it is
/// read goes nowhere: it began before the player could see what is now under it.
/// </summary>
public sealed class PointerRouter : IEngineSystem
{
    /// <summary>How far, in screen pixels, the pointer must move from the press before a drag begins.</summary>
    public const float DragThreshold = 10f;

    private enum PressKind { None, Ui, World }

    private readonly Engine engine;
    private readonly DrawOrder order = new();
    private readonly PointerEventData data = new();
    private PressKind press;
    private bool clickAllowed;
    private Collider2D? pressedCollider;
    private Vector2 lastPosition;

    private PointerRouter(Engine engine) { this.engine = engine; }

    public static PointerRouter Install(Engine engine) => engine.Install(static e => new PointerRouter(e));

    void IEngineSystem.BeforeUpdate() => Route();

    internal void Route()
    {
        var input = engine.Input;
        var position = input.PointerPosition;
        if (input.PointerPressedThisFrame)
        {
            if (press != PressKind.None) EndPress(position);
            BeginPress(position);
        }
        else if (press != PressKind.None && input.PointerHeld) Hold(position);
        if (input.PointerReleasedThisFrame && press != PressKind.None) EndPress(position);
        lastPosition = position;
    }

    // ---- pressing --------------------------------------------------------------------------------

    private void BeginPress(Vector2 position)
    {
        lastPosition = position;
        var graphic = RaycastGraphic(position);
        if (graphic is not null && !graphic.ShownBeforeThisFrame) return;
        var hit = graphic?.GameObject;
        if (hit is not null)
        {
            press = PressKind.Ui;
            data.Reset(position);
            data.PressTarget = hit;
            var down = Send<IPointerDownHandler>(hit, UiEvent.Down);
            data.PointerPress = down ?? HandlerObject<IPointerClickHandler>(hit);
            data.PointerDrag = HandlerObject<IDragHandler>(hit);
            clickAllowed = true;
            return;
        }

        var collider = ColliderAt(position);
        if (collider is null) return;
        press = PressKind.World;
        pressedCollider = collider;
        SendCollider(collider, ColliderEvent.Press);
    }

    private void Hold(Vector2 position)
    {
        if (press == PressKind.World)
        {
            if (pressedCollider is { } c && Receives(c)) SendCollider(c, ColliderEvent.Held);
            return;
        }

        data.Delta = position - lastPosition;
        data.Position = position;
        if (data.PointerDrag is { } drag && !data.IsDragging && Vector2.Distance(position, data.PressPosition) >= DragThreshold)
        {
            data.IsDragging = true;
            // a drag handled by another object than the pressed one ends the press there: no click
            if (data.PointerPress is { } pressed && pressed != drag)
            {
                SendTo<IPointerUpHandler>(pressed, UiEvent.Up);
                data.PointerPress = null;
                clickAllowed = false;
            }
            SendTo<IBeginDragHandler>(drag, UiEvent.BeginDrag);
        }
        if (data.IsDragging && data.Delta != Vector2.Zero && data.PointerDrag is { } dragging)
            SendTo<IDragHandler>(dragging, UiEvent.Drag);
    }

    private void EndPress(Vector2 position)
    {
        if (press == PressKind.World)
        {
            var c = pressedCollider;
            press = PressKind.None;
            pressedCollider = null;
            if (c is not null && Receives(c)) SendCollider(c, ColliderEvent.Release);
            return;
        }

        press = PressKind.None;
        data.Delta = position - lastPosition;
        data.Position = position;
        var pressed = data.PointerPress;
        if (pressed is not null) SendTo<IPointerUpHandler>(pressed, UiEvent.Up);
        if (pressed is not null && clickAllowed)
        {
            var over = RaycastUi(position);
            if (over is not null && HandlerObject<IPointerClickHandler>(over) == pressed)
                SendTo<IPointerClickHandler>(pressed, UiEvent.Click);
        }
        if (data.IsDragging && data.PointerDrag is { } drag) SendTo<IEndDragHandler>(drag, UiEvent.EndDrag);
        data.IsDragging = false;
        data.PointerPress = data.PointerDrag = data.PressTarget = null;
    }

    // ---- hit tests -------------------------------------------------------------------------------

    /// <summary>The topmost UI element under a screen point that takes pointer hits, or null.</summary>
    public GameObject? RaycastUi(Vector2 screenPoint) => RaycastGraphic(screenPoint)?.GameObject;

    private Graphic? RaycastGraphic(Vector2 screenPoint)
    {
        order.Collect(engine.World, includeWorld: false);
        var canvases = order.Canvases;
        for (var c = canvases.Length - 1; c >= 0; c--)
        {
            var canvas = canvases[c].Canvas;
            canvas.FitToScreen();
            var graphics = canvas.Graphics;
            for (var i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                if (g.RaycastTarget && g.Raycast(screenPoint)) return g;
            }
        }
        return null;
    }

    private Collider2D? ColliderAt(Vector2 screenPoint)
    {
        var camera = Camera.MainOf(engine);
        if (camera is null) return null;
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        return Physics2D.OverlapPoint(engine.World, new Vector2(world.X, world.Y));
    }

    private static bool Receives(Collider2D c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    // ---- delivery --------------------------------------------------------------------------------

    private enum UiEvent { Down, Up, Click, BeginDrag, Drag, EndDrag }
    private enum ColliderEvent { Press, Held, Release }

    /// <summary>The first object from <paramref name="start"/> upwards with an active <typeparamref name="T"/>.</summary>
    private static GameObject? HandlerObject<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>Sends to the first object upwards that handles it; returns that object.</summary>
    private GameObject? Send<T>(GameObject start, UiEvent e) where T : class
    {
        var target = HandlerObject<T>(start);
        if (target is not null) SendTo<T>(target, e);
        return target;
    }

    private void SendTo<T>(GameObject target, UiEvent e) where T : class
    {
        if (!target.ActiveInHierarchy) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T || !IsLive(c)) continue;
            try
            {
                switch (e)
                {
                    case UiEvent.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                    case UiEvent.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                    case UiEvent.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                    case UiEvent.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
                    case UiEvent.Drag: ((IDragHandler)c).OnDrag(data); break;
                    case UiEvent.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
                }
            }
            catch (Exception ex) { Log.Error($"Exception in {c.GetType().Name}.{e} on '{target.Name}': {ex}"); }
        }
    }

    private static void SendCollider(Collider2D collider, ColliderEvent e)
    {
        var obj = collider.GameObject;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IColliderPointerHandler h || !IsLive(components[i])) continue;
            try
            {
                switch (e)
                {
                    case ColliderEvent.Press: h.OnPointerPress(); break;
                    case ColliderEvent.Held: h.OnPointerHeld(); break;
                    case ColliderEvent.Release: h.OnPointerRelease(); break;
                }
            }
            catch (Exception ex) { Log.Error($"Exception in {components[i].GetType().Name}.{e} on '{obj.Name}': {ex}"); }
        }
    }
}
