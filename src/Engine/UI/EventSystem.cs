using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns input into pointer events on interface elements. As a frame system (early in the frame) it reads
/// <see cref="InputState"/>: the mouse is pointer 0, each key that a <see cref="KeyPointerBinding"/> binds
/// (the lane keys D F J K and Left Down Up Right, P on the pause button...) is its own pointer on the element
/// the binding names, <see cref="BackKey"/> (Esc unless the player chose another) is the back key. Scripted
/// pointers (tests, the autoplay bot) call the same static entry points. A pointer that goes
/// down reaches the topmost element under it (see <see cref="UIRaycaster"/>) and the first object up its
/// parents with a handler; up goes to the object that took the down; a click needs down and up on the same
/// object without a drag in between. Main thread only; allocates nothing per event.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private sealed class WorldState
    {
        public readonly Dictionary<int, PointerState> Pointers = new();
        public bool KeyCapture;
        public Key BackKey = Key.Escape;
        public double LastPointerDown = double.NegativeInfinity;
        public Key BackButton = Key.PadSelect;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    /// <summary>The mouse (or the first touch).</summary>
    public const int MousePointerId = 0;
    /// <summary>Key pointers are numbered from here: <see cref="KeyPointerId"/>.</summary>
    public const int KeyPointerBase = 1000;
    /// <summary>How far (reference units) a pointer moves before it drags instead of clicking.</summary>
    public const float DragThreshold = 14f;

    /// <summary>The lane keys, in lane order twice: D F J K, then Left Down Up Right.</summary>
    public static readonly Key[] LaneKeys = { Key.D, Key.F, Key.J, Key.K, Key.Left, Key.Down, Key.Up, Key.Right };

    private static Dictionary<int, PointerState> Pointers => W.Pointers;

    /// <summary>The pointer id a key acts as.</summary>
    public static int KeyPointerId(Key key) => KeyPointerBase + (int)key;

    /// <summary>Lane 0-3 of a lane key, or -1.</summary>
    public static int LaneOf(Key key) => Array.IndexOf(LaneKeys, key) is var i and >= 0 ? i % 4 : -1;

    public void EarlyUpdate()
    {
        var position = InputState.PointerPosition;
        if (InputState.PointerPressed) PointerDown(MousePointerId, position, InputState.PointerTime);
        else if (InputState.PointerHeld) PointerMove(MousePointerId, position);
        if (InputState.PointerReleased) PointerUp(MousePointerId, position, InputState.PointerTime);
        if (InputState.ScrollDelta != 0) Scroll(position, InputState.ScrollDelta);
        // While a key is being captured (to bind it), keys press nothing.
        if (KeyCapture) return;
        // In the order they happened, with their moments: a tap within one frame is a press and a release.
        var keys = InputState.KeyEvents;
        var bound = KeyPointerBinding.PolledKeys;
        for (int i = 0; i < keys.Count; i++)
        {
            var e = keys[i];
            if (Array.IndexOf(bound, e.Key) < 0) continue;
            if (e.Down) KeyDown(e.Key, e.Time);
            else KeyUp(e.Key, e.Time);
        }
        // A pad's B is back too where no element on screen takes it (in a song it may be a lane's).
        if (InputState.GetKeyDown(BackKey) || InputState.GetKeyDown(BackButton)
            || (InputState.GetKeyDown(Key.PadB) && KeyPointerBinding.Topmost(Key.PadB) == null)) Back();
    }

    /// <summary>
    /// Set while a screen waits for the player to press the key to bind: key presses then reach no element
    /// and no back handler, only the screen that reads <see cref="InputState"/>.
    /// </summary>
    public static bool KeyCapture { get => W.KeyCapture; set => W.KeyCapture = value; }

    /// <summary>Unscaled game time of the last pointer or touch going down, wherever it landed.</summary>
    public static double LastPointerDown => W.LastPointerDown;

    /// <summary>The key that acts as the device's back key (Esc unless the player chose another).</summary>
    public static Key BackKey { get => W.BackKey; set => W.BackKey = value; }

    /// <summary>The gamepad button that acts as the back key (Select unless the player chose another).</summary>
    public static Key BackButton { get => W.BackButton; set => W.BackButton = value; }

    /// <summary>Whether pointer <paramref name="pointerId"/> is down.</summary>
    public static bool IsDown(int pointerId) => Pointers.TryGetValue(pointerId, out var s) && s.Down;

    /// <summary>
    /// A pointer goes down at <paramref name="position"/> at host moment <paramref name="time"/> (default:
    /// this frame's start); a pointer already down is ignored.
    /// </summary>
    public static void PointerDown(int pointerId, Vector2 position, double? time = null) =>
        Press(State(pointerId), UIRaycaster.Raycast(position), position, time ?? Time.RealtimeSinceStartup);

    /// <summary>A pointer that is down moves: it may start or continue a drag.</summary>
    public static void PointerMove(int pointerId, Vector2 position)
    {
        if (!Pointers.TryGetValue(pointerId, out var s) || !s.Down) return;
        var delta = position - s.Position;
        s.Position = position;
        if (s.DragObject == null) return;
        if (!s.Dragging)
        {
            if (Vector2.Distance(position, s.PressPosition) < DragThreshold) return;
            s.Dragging = true;
            // A drag takes the pointer from a pressed button: it is released and will not click.
            if (s.PressObject != null && s.PressObject != s.DragObject)
                Send<IPointerUpHandler>(s.PressObject, Data(s, delta), static (h, d) => h.OnPointerUp(d));
            s.PressObject = null;
            s.EligibleForClick = false;
            Send<IBeginDragHandler>(s.DragObject, Data(s, delta), static (h, d) => h.OnBeginDrag(d));
        }
        Send<IDragHandler>(s.DragObject, Data(s, delta), static (h, d) => h.OnDrag(d));
    }

    /// <summary>A pointer is lifted at <paramref name="position"/> (at <paramref name="time"/>, default this frame's start); a click follows when it is still over what it pressed.</summary>
    public static void PointerUp(int pointerId, Vector2 position, double? time = null)
    {
        if (!Pointers.TryGetValue(pointerId, out var s) || !s.Down) return;
        PointerMove(pointerId, position);
        s.Time = time ?? Time.RealtimeSinceStartup;
        Release(s, UIRaycaster.Raycast(position));
    }

    /// <summary>The mouse wheel turns over whatever is under <paramref name="position"/>.</summary>
    public static void Scroll(Vector2 position, float delta)
    {
        var target = HandlerObject<IScrollHandler>(UIRaycaster.Raycast(position));
        if (target != null)
            Send<IScrollHandler>(target, new PointerEventData(MousePointerId, position, position, default, delta), static (h, d) => h.OnScroll(d));
    }

    /// <summary>
    /// A bound key goes down (at host moment <paramref name="time"/>, default this frame's start): its pointer
    /// presses the topmost reachable element bound to that key, unless something else would take a tap at
    /// that element's centre (a pause screen over the lanes).
    /// </summary>
    public static void KeyDown(Key key, double? time = null)
    {
        var binding = KeyPointerBinding.Topmost(key);
        if (binding == null) return;
        var centre = Center(binding.RectTransform);
        var hit = UIRaycaster.Raycast(centre);
        if (hit != null && !hit.Transform.IsChildOf(binding.Transform)) return;
        Press(State(KeyPointerId(key)), binding.GameObject, centre, time ?? Time.RealtimeSinceStartup);
    }

    /// <summary>A lane key goes up: its pointer is lifted; a click follows when the element is still reachable.</summary>
    public static void KeyUp(Key key, double? time = null)
    {
        if (!Pointers.TryGetValue(KeyPointerId(key), out var s) || !s.Down) return;
        s.Time = time ?? Time.RealtimeSinceStartup;
        var hit = s.HitObject;
        Release(s, hit != null && UIRaycaster.IsReachable(hit) ? hit : null);
    }

    /// <summary>The back key: the topmost handler takes it. False when no shown canvas has one.</summary>
    public static bool Back()
    {
        var handler = UIRaycaster.TopBackHandler();
        if (handler == null) return false;
        try { handler.OnBackKey(); }
        catch (Exception e) { Log.Error($"Back key handler {handler} failed: {e}"); }
        return true;
    }

    /// <summary>The centre of an element in reference units: where a scripted tap on it lands.</summary>
    public static Vector2 Center(RectTransform rt)
    {
        var c = rt.Rect.Center;
        return Vector2.Transform(c, rt.LocalToWorld);
    }

    /// <summary>A pointer goes down and up at the centre of <paramref name="rt"/> at once (scripted taps).</summary>
    public static void Tap(RectTransform rt, int pointerId = MousePointerId)
    {
        var p = Center(rt);
        PointerDown(pointerId, p);
        PointerUp(pointerId, p);
    }

    private static void Press(PointerState s, GameObject? hit, Vector2 position, double time)
    {
        if (s.Down) return;
        W.LastPointerDown = Core.Time.UnscaledTime;
        s.Down = true;
        s.Time = time;
        s.Position = s.PressPosition = position;
        s.Dragging = false;
        s.EligibleForClick = true;
        s.HitObject = hit;
        s.DownObject = HandlerObject<IPointerDownHandler>(hit);
        s.PressObject = s.DownObject ?? HandlerObject<IPointerClickHandler>(hit);
        s.DragObject = HandlerObject<IDragHandler>(hit);
        if (s.DownObject != null)
            Send<IPointerDownHandler>(s.DownObject, Data(s, default), static (h, d) => h.OnPointerDown(d));
    }

    private static void Release(PointerState s, GameObject? hitNow)
    {
        var data = Data(s, default);
        var pressed = s.PressObject;
        var dragged = s.Dragging ? s.DragObject : null;
        bool click = s.EligibleForClick && pressed != null && pressed == HandlerObject<IPointerClickHandler>(hitNow);
        s.Clear();
        if (pressed != null) Send<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
        if (click) Send<IPointerClickHandler>(pressed!, data, static (h, d) => h.OnPointerClick(d));
        if (dragged != null) Send<IEndDragHandler>(dragged, data, static (h, d) => h.OnEndDrag(d));
    }

    private static PointerEventData Data(PointerState s, Vector2 delta) => new(s.Id, s.Position, s.PressPosition, delta, 0, s.Time);

    private static PointerState State(int id)
    {
        if (!Pointers.TryGetValue(id, out var s))
            Pointers[id] = s = new PointerState(id);
        return s;
    }

    /// <summary>The object itself or the nearest parent with an active handler of type T.</summary>
    private static GameObject? HandlerObject<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls every active handler of type T on the object; a failing one is logged and the others still run.</summary>
    private static void Send<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception e) { Log.Error($"{typeof(T).Name} of {comps[i]} failed: {e}"); }
        }
    }

    private sealed class PointerState(int id)
    {
        public readonly int Id = id;
        public bool Down, Dragging, EligibleForClick;
        public Vector2 Position, PressPosition;
        /// <summary>Host moment of the pointer's last down or up.</summary>
        public double Time;
        public GameObject? HitObject, DownObject, PressObject, DragObject;

        public void Clear()
        {
            Down = Dragging = EligibleForClick = false;
            HitObject = DownObject = PressObject = DragObject = null;
        }
    }
}
