using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The keyboard focus of the menus, as a frame system beside <see cref="EventSystem"/>. The focus rests on
/// one <see cref="IFocusable"/> of the topmost screen: the topmost shown canvas that receives touches, and
/// within it the last shown <see cref="IFocusScope"/>. Tab / Shift+Tab step through the screen's elements
/// in hierarchy order (wrapping), the arrow keys go to the nearest element that way, Enter or Space presses
/// the focused element; a held key repeats. Elements on the way from the focused one up may take a move
/// first (<see cref="IFocusMoveHandler"/>), and scrolling containers bring the focused element into view
/// (<see cref="IKeepInView"/>). A screen that opens takes the focus to what it had last, or its first
/// element; one that closes gives it back. A mouse move hides the ring until the next key, and a click
/// moves the focus to what was clicked. Where a scope does not take focus (the playfield) keys are left to
/// play. Runs on real time; main thread only; allocates nothing per frame.
/// </summary>
public sealed class FocusSystem : IFrameSystem
{
    private sealed class WorldState
    {
        public readonly Dictionary<GameObject, GameObject> Remembered = new();
        public readonly List<IFocusable> Candidates = new();
        public GameObject? focused;
        public GameObject? focusedScope;
        public Vector2 lastCentre;
        public bool hasLastCentre;
        public bool ringShown = true;
        public Vector2? lastPointer;
        public Key? repeating;
        public double repeatAt;
        public Canvas? RingCanvas;
        public FocusRingStyle RingStyle = FocusRingStyle.Plain;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    /// <summary>Seconds a held arrow or Tab waits before repeating, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.07f;

    // A gamepad's d-pad moves as the arrows do.
    private static readonly Key[] MoveKeys = { Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight };
    private static Dictionary<GameObject, GameObject> Remembered => W.Remembered;
    private static List<IFocusable> Candidates => W.Candidates;

    private static GameObject? focused { get => W.focused; set => W.focused = value; }
    private static GameObject? focusedScope { get => W.focusedScope; set => W.focusedScope = value; }
    private static Vector2 lastCentre { get => W.lastCentre; set => W.lastCentre = value; }
    private static bool hasLastCentre { get => W.hasLastCentre; set => W.hasLastCentre = value; }
    private static bool ringShown { get => W.ringShown; set => W.ringShown = value; }
    private static Vector2? lastPointer { get => W.lastPointer; set => W.lastPointer = value; }
    private static Key? repeating { get => W.repeating; set => W.repeating = value; }
    private static double repeatAt { get => W.repeatAt; set => W.repeatAt = value; }

    /// <summary>The element with the focus, or null.</summary>
    public static GameObject? Focused => focused is { IsDestroyed: false } ? focused : null;

    /// <summary>Whether the ring is shown (keys were used since the mouse last moved).</summary>
    public static bool RingShown => ringShown;

    /// <summary>The canvas over which the ring is drawn this frame (the focused element's), or null when none is.</summary>
    public static Canvas? RingCanvas { get => W.RingCanvas; private set => W.RingCanvas = value; }

    /// <summary>How the ring looks; the game sets its picture once.</summary>
    public static FocusRingStyle RingStyle { get => W.RingStyle; set => W.RingStyle = value; }

    public void EarlyUpdate()
    {
        FollowPointer();
        var (canvas, scope, takesFocus) = TopScope();
        RingCanvas = null;
        if (canvas == null || !takesFocus) { repeating = null; return; }
        var root = scope ?? canvas.GameObject;
        if (IsValidIn(focused, root)) focusedScope = root;
        else Adopt(root);
        ReadKeys(root);
        if (ringShown && IsValidIn(focused, root)) RingCanvas = canvas;
    }

    /// <summary>Puts the focus on <paramref name="element"/> (and scrolls it into view); it should hold an <see cref="IFocusable"/>.</summary>
    public static void Focus(GameObject? element)
    {
        if (element == null || element.IsDestroyed) return;
        focused = element;
        focusedScope = null;
        if (element.Transform is RectTransform rt)
        {
            lastCentre = EventSystem.Center(rt);
            hasLastCentre = true;
            for (var t = element.Transform.Parent; t != null; t = t.Parent)
            {
                var comps = t.GameObject.ComponentList;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is IKeepInView keep && comps[i].IsActiveAndEnabled) keep.BringIntoView(rt);
            }
        }
    }

    /// <summary>Shows the ring (as a key does) or hides it (as a mouse move does).</summary>
    public static void ShowRing(bool shown) => ringShown = shown;

    /// <summary>Moves the focus as the key of <paramref name="move"/> does on the topmost screen.</summary>
    public static void Move(FocusMove move)
    {
        var (canvas, scope, takesFocus) = TopScope();
        if (canvas == null || !takesFocus) return;
        var root = scope ?? canvas.GameObject;
        if (!IsValidIn(focused, root)) Adopt(root);
        DoMove(move, root);
    }

    /// <summary>Presses the focused element as Enter does (nothing when the topmost screen has no focus).</summary>
    public static void Submit()
    {
        var (canvas, scope, takesFocus) = TopScope();
        if (canvas == null || !takesFocus) return;
        var root = scope ?? canvas.GameObject;
        if (!IsValidIn(focused, root)) Adopt(root);
        DoSubmit(root);
    }

    /// <summary>The focusable elements under <paramref name="root"/> that can take the focus now, in hierarchy order.</summary>
    public static void CollectFocusables(GameObject root, List<IFocusable> into)
    {
        into.Clear();
        Collect(root, into);
    }

    private static void ReadKeys(GameObject root)
    {
        bool shift = InputState.GetKey(Key.LeftShift) || InputState.GetKey(Key.RightShift);
        foreach (var key in MoveKeys)
        {
            if (!InputState.GetKeyDown(key)) continue;
            repeating = key;
            repeatAt = Time.UnscaledTime + RepeatDelay;
            KeyMove(key, shift, root);
        }
        if (repeating is { } held)
        {
            if (!InputState.GetKey(held)) repeating = null;
            else if (Time.UnscaledTime >= repeatAt)
            {
                repeatAt += RepeatInterval;
                DoMove(MoveOf(held, shift), root);
            }
        }
        if (InputState.GetKeyDown(Key.Enter) || InputState.GetKeyDown(Key.KpEnter) || InputState.GetKeyDown(Key.Space)
            || InputState.GetKeyDown(Key.PadA))
            DoSubmit(root);
    }

    private static void KeyMove(Key key, bool shift, GameObject root)
    {
        // The first key after the mouse only shows where the focus is.
        if (!ringShown && IsValidIn(focused, root))
        {
            ringShown = true;
            return;
        }
        DoMove(MoveOf(key, shift), root);
    }

    private static FocusMove MoveOf(Key key, bool shift) => key switch
    {
        Key.Up or Key.PadUp => FocusMove.Up,
        Key.Down or Key.PadDown => FocusMove.Down,
        Key.Left or Key.PadLeft => FocusMove.Left,
        Key.Right or Key.PadRight => FocusMove.Right,
        _ => shift ? FocusMove.Previous : FocusMove.Next,
    };

    private static void DoMove(FocusMove move, GameObject root)
    {
        ringShown = true;
        var current = focused;
        if (current == null || !IsValidIn(current, root))
        {
            // Nothing to move from: the first key lands on the screen's first element.
            CollectFocusables(root, Candidates);
            if (Candidates.Count > 0) FocusIn(ObjectOf(Candidates[0]), root);
            return;
        }
        for (var t = current.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IFocusMoveHandler handler || !comps[i].IsActiveAndEnabled) continue;
                try
                {
                    if (handler.OnFocusMove(move, current)) return;
                }
                catch (Exception e)
                {
                    Log.Error($"Focus move handler {comps[i]} failed: {e}");
                    return;
                }
            }
            if (t.GameObject == root) break;
        }
        CollectFocusables(root, Candidates);
        var next = move is FocusMove.Next or FocusMove.Previous
            ? InOrder(current, move == FocusMove.Next ? 1 : -1)
            : Nearest(current, move);
        if (next != null) FocusIn(next, root);
    }

    private static void DoSubmit(GameObject root)
    {
        ringShown = true;
        if (focused == null || !IsValidIn(focused, root))
        {
            CollectFocusables(root, Candidates);
            if (Candidates.Count > 0) FocusIn(ObjectOf(Candidates[0]), root);
            return;
        }
        var target = FocusableOf(focused);
        if (target == null) return;
        try { target.OnSubmit(); }
        catch (Exception e) { Log.Error($"Pressing {focused} with the keyboard failed: {e}"); }
    }

    private static void FocusIn(GameObject element, GameObject scope)
    {
        Focus(element);
        focusedScope = scope;
    }

    /// <summary>The focus went stale on this screen (it opened, or the focused element went away): take another.</summary>
    private static void Adopt(GameObject root)
    {
        CollectFocusables(root, Candidates);
        if (Candidates.Count == 0) return;
        // The focus is kept for the screen it was on; one put on a screen behind the topmost waits there for it.
        var from = focusedScope ?? ScopeOf(focused);
        if (focused != null && from != null && from != root && !from.IsDestroyed)
            Remembered[from] = focused;
        GameObject? next = null;
        if (Remembered.TryGetValue(root, out var back))
        {
            Remembered.Remove(root);
            if (IsValidIn(back, root)) next = back;
        }
        if (next == null && focusedScope == root && hasLastCentre)
            next = NearestTo(lastCentre);
        next ??= ObjectOf(Candidates[0]);
        FocusIn(next, root);
    }

    /// <summary>The next (+1) or previous (-1) candidate in hierarchy order after <paramref name="current"/>, wrapping.</summary>
    private static GameObject? InOrder(GameObject current, int step)
    {
        int n = Candidates.Count;
        if (n == 0) return null;
        int at = -1;
        for (int i = 0; i < n; i++)
            if (ObjectOf(Candidates[i]) == current) { at = i; break; }
        int next = at < 0 ? (step > 0 ? 0 : n - 1) : ((at + step) % n + n) % n;
        return ObjectOf(Candidates[next]);
    }

    /// <summary>The candidate nearest in the direction of <paramref name="move"/>: small gap along it, little offset across it.</summary>
    private static GameObject? Nearest(GameObject current, FocusMove move)
    {
        var from = WorldBounds(current.RectTransform);
        var dir = move switch
        {
            FocusMove.Up => new Vector2(0, 1),
            FocusMove.Down => new Vector2(0, -1),
            FocusMove.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var candidate in Candidates)
        {
            var go = ObjectOf(candidate);
            if (go == current) continue;
            var to = WorldBounds(go.RectTransform);
            float along = Vector2.Dot(to.Center - from.Center, dir);
            if (along <= 1f) continue;
            bool vertical = dir.Y != 0;
            // The gap between the facing edges, and how far apart the two are across the move (0 when they overlap).
            float gap = vertical
                ? MathF.Max(0, dir.Y > 0 ? to.Y - from.YMax : from.Y - to.YMax)
                : MathF.Max(0, dir.X > 0 ? to.X - from.XMax : from.X - to.XMax);
            float across = vertical
                ? MathF.Max(0, MathF.Max(to.X - from.XMax, from.X - to.XMax))
                : MathF.Max(0, MathF.Max(to.Y - from.YMax, from.Y - to.YMax));
            float centreAcross = vertical ? MathF.Abs(to.Center.X - from.Center.X) : MathF.Abs(to.Center.Y - from.Center.Y);
            float score = gap + across * 3f + centreAcross * 0.05f;
            if (score < bestScore) { bestScore = score; best = go; }
        }
        return best;
    }

    private static GameObject? NearestTo(Vector2 point)
    {
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var candidate in Candidates)
        {
            var go = ObjectOf(candidate);
            float d = Vector2.DistanceSquared(EventSystem.Center(go.RectTransform), point);
            if (d < bestDistance) { bestDistance = d; best = go; }
        }
        return best;
    }

    /// <summary>A mouse move hides the ring; a press moves the focus to what it pressed.</summary>
    private static void FollowPointer()
    {
        var p = InputState.PointerPosition;
        if (lastPointer is { } last && Vector2.DistanceSquared(last, p) > 1f) ringShown = false;
        lastPointer = p;
        if (!InputState.PointerPressed) return;
        ringShown = false;
        for (var t = UIRaycaster.Raycast(p)?.Transform; t != null; t = t.Parent)
        {
            var f = FocusableOf(t.GameObject);
            if (f == null) continue;
            if (f.CanFocus) Focus(t.GameObject);
            return;
        }
    }

    /// <summary>The topmost canvas that receives touches, its last shown scope, and whether that scope takes focus.</summary>
    private static (Canvas? canvas, GameObject? scope, bool takesFocus) TopScope()
    {
        var canvases = Canvas.InDrawOrder();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!UIRaycaster.IsTouchRoot(canvas) || !canvas.TakesKeyboardFocus) continue;
            var scope = LastScope(canvas.GameObject, out var component);
            return (canvas, scope, component?.TakesFocus ?? true);
        }
        return (null, null, false);
    }

    /// <summary>The scope <paramref name="element"/> takes its focus in when its screen is on top, or null when it cannot take it there.</summary>
    private static GameObject? ScopeOf(GameObject? element)
    {
        if (element == null) return null;
        GameObject? rootCanvas = null;
        for (var t = element.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() != null) rootCanvas = t.GameObject;
        if (rootCanvas == null) return null;
        var root = LastScope(rootCanvas, out _) ?? rootCanvas;
        return IsValidIn(element, root) ? root : null;
    }

    private static GameObject? LastScope(GameObject go, out IFocusScope? scope)
    {
        scope = null;
        if (!Enters(go)) return null;
        var children = go.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var found = LastScope(children[i].GameObject, out scope);
            if (found != null) return found;
        }
        var comps = go.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is IFocusScope s && comps[i].IsActiveAndEnabled) { scope = s; return go; }
        return null;
    }

    private static void Collect(GameObject go, List<IFocusable> into)
    {
        if (!Enters(go)) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IFocusable f && comps[i].IsActiveAndEnabled && f.CanFocus) { into.Add(f); break; }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i].GameObject, into);
    }

    /// <summary>Whether the walk goes into this object: shown, and not behind a switched-off canvas or a non-blocking fading group.</summary>
    private static bool Enters(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return false;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled && !g.BlocksRaycasts: return false;
                case Canvas c when c.Enabled && !c.ReceivesTouches: return false;
            }
        }
        return true;
    }

    private static bool IsValidIn(GameObject? go, GameObject root)
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy || go.Transform is not RectTransform) return false;
        var f = FocusableOf(go);
        if (f == null || !f.CanFocus) return false;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (!Enters(t.GameObject)) return false;
            if (t.GameObject == root) return true;
        }
        return false;
    }

    private static IFocusable? FocusableOf(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IFocusable f && comps[i].IsActiveAndEnabled) return f;
        return null;
    }

    private static GameObject ObjectOf(IFocusable f) => ((Component)f).GameObject;

    internal static Rect WorldBounds(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
