namespace Farlane.Engine;

/// <summary>
/// Pointer and focus handling for the interface: the pointer presses the topmost widget under it; the
/// arrow keys (or D-pad) move a focus between the widgets and Enter (or A) presses the focused one.
/// </summary>
public sealed class UiSystem
{
    private readonly List<UiElement> _order = new();
    private readonly List<Canvas> _canvases = new();
    private Selectable? _pressed;
    private Selectable? _focused;

    /// <summary>Window size in pixels; the host keeps it current.</summary>
    public Vec2 ScreenSize { get; set; } = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>
    /// Whether the arrow keys move the focus. The game switches it off while a run is played, where the
    /// arrows steer the runner.
    /// </summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>
    /// The first rules the focus moved by: an arrow went to the nearest widget that way with being off to the
    /// side counted double, and the pointer left the focus alone. Kept for the replays recorded under them.
    /// </summary>
    public const int FirstNavigationRules = 1;

    /// <summary>The second: widgets in line come first (<see cref="Nearest"/>), and a press of the pointer moves the focus.</summary>
    public const int InLineNavigationRules = 2;

    /// <summary>
    /// The third: as the second, and a screen that comes up by itself under one drawn above it that holds the
    /// focus leaves the focus there (see <see cref="Canvas.SortOrder"/>; the game's screens read it).
    /// </summary>
    public const int ModalFocusNavigationRules = 3;

    /// <summary>The fourth: as the third, and a widget that <see cref="UiElement.BlocksPointer"/> keeps the pointer from those under it.</summary>
    public const int BlockingShadeNavigationRules = 4;

    /// <summary>
    /// The fifth: as the fourth, and the arrows keep to the widgets drawn above the topmost such shade, so they never
    /// reach a button a modal screen covers; the host's menu moves (<see cref="Key.MenuUp"/> and the others, the
    /// arrow keys as they are) move the focus as the bound arrows do; a screen whose focused widget goes away gives
    /// the focus to the nearest one left (the game's screens read it).
    /// </summary>
    public const int KeptFocusNavigationRules = 5;

    /// <summary>
    /// The sixth: as the fifth, and a widget that has just come up takes no press for its first
    /// <see cref="ArmingSeconds"/> (see <see cref="IsArmed"/>).
    /// </summary>
    public const int ArmedWidgetsNavigationRules = 6;

    /// <summary>
    /// An arrow key's own menu move wins over a bound move's key that came with it in the frame: Down bound to
    /// Jump moves the focus down, not up.
    /// </summary>
    public const int OwnArrowsNavigationRules = 7;

    /// <summary>The rules of today's game.</summary>
    public const int CurrentNavigationRules = OwnArrowsNavigationRules;

    /// <summary>
    /// Seconds of unscaled time from a widget's coming up (its screen or panel shown, or itself made
    /// pressable) to the first press, click, arrow or Enter it takes. A key or click meant for the screen
    /// before (a slide as the runner crashes, an Enter to leave the store) would otherwise press the new
    /// screen's buttons (spend a revival, end the run); a player takes longer than this to read a new screen.
    /// </summary>
    public const float ArmingSeconds = 0.4f;

    /// <summary>The rules the focus moves by: today's, or those a replay being played was recorded under.</summary>
    public int NavigationRules { get; set; } = CurrentNavigationRules;

    public static bool KnowsNavigationRules(int rules) => rules is >= FirstNavigationRules and <= CurrentNavigationRules;

    public Selectable? Focused => _focused;

    /// <summary>How much larger than authored every text is drawn (the player's text size); 1 as authored.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>
    /// The font size a text of <paramref name="fontSize"/> is drawn at in a box <paramref name="boxHeight"/> high:
    /// scaled by <see cref="TextScale"/>, but never taller than the box holds (the authored size always stands),
    /// so larger text fills its box instead of spilling over the widgets around it. Reference pixels.
    /// </summary>
    public float FontSizeFor(float fontSize, float boxHeight)
    {
        float scaled = fontSize * (float.IsFinite(TextScale) && TextScale > 0f ? TextScale : 1f);
        float room = MathF.Max(fontSize, boxHeight * TextFill);
        return MathF.Min(scaled, room);
    }

    /// <summary>
    /// The font size a line <paramref name="lineWidth"/> wide at <paramref name="fontSize"/> is drawn at in
    /// <paramref name="box"/>: as <see cref="FontSizeFor(float, float)"/>, and no wider than the box either, so a
    /// long label at a larger text size does not run under the widgets beside it. It grows only as far as the
    /// box's width lets it, and never below the authored size (a line that was wider than its box as authored
    /// stays as it was). Reference pixels.
    /// </summary>
    public float FontSizeFor(float fontSize, Vec2 box, float lineWidth)
    {
        float size = FontSizeFor(fontSize, box.Y);
        if (!(lineWidth > 0f) || size <= fontSize || lineWidth * size / fontSize <= box.X)
        {
            return size;
        }

        return MathF.Max(fontSize, fontSize * box.X / lineWidth);
    }

    /// <summary>The share of its box's height a scaled text may take: a line as high as the box.</summary>
    public const float TextFill = 1f;

    /// <summary>Reference pixels to screen pixels: the reference resolution fits inside the window.</summary>
    public static float Scale(Vec2 screen) => MathF.Min(screen.X / Canvas.ReferenceWidth, screen.Y / Canvas.ReferenceHeight);

    /// <summary>Active widgets in drawing order: canvases by sort order, each in tree order.</summary>
    public void DrawOrder(Scene scene, List<UiElement> into)
    {
        _canvases.Clear();
        _canvases.AddRange(scene.Canvases);
        // Stable: equal orders keep the order the canvases became active in.
        StableSort.By(_canvases, static c => c.SortOrder);

        foreach (Canvas c in _canvases)
        {
            Collect(c.Owner, into);
        }
    }

    private static void Collect(SceneObject o, List<UiElement> into)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiElement e && e.Enabled && !e.IsDestroyed)
            {
                into.Add(e);
            }
        }

        IReadOnlyList<SceneObject> kids = o.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            Collect(kids[i], into);
        }
    }

    /// <summary>Handles this frame's pointer and navigation keys. Runs before the behaviours' steps.</summary>
    internal void Process(Scene scene, InputState input)
    {
        try
        {
            ProcessPointerAndKeys(scene, input);
        }
        catch (Exception e)
        {
            // A widget's handler is game code: a failing one is logged like a failing step and the frame goes on.
            scene.Runtime.Log.Error($"interface handler failed: {e.GetType().Name}: {e.Message}");
            if (scene.Runtime.RethrowBehaviourErrors)
            {
                throw;
            }
        }
    }

    /// <summary>Forgets the pressed and focused widgets: they belonged to a scene that is gone.</summary>
    internal void Reset()
    {
        _pressed = null;
        _focused = null;
        _order.Clear();
        _canvases.Clear();
    }

    private void ProcessPointerAndKeys(Scene scene, InputState input)
    {
        _order.Clear();
        DrawOrder(scene, _order);
        NoteWhatCameUp(scene.Runtime.Time);
        Vec2 p = input.Pointer;

        Selectable? top = null;
        UiRect topRect = default;
        bool blocking = NavigationRules >= BlockingShadeNavigationRules;
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            if (_order[i] is Selectable s && s.Interactive)
            {
                UiRect r = s.ScreenRect(ScreenSize);
                if (r.Contains(p))
                {
                    top = s;
                    topRect = r;
                    break;
                }
            }
            else if (blocking && _order[i].BlocksPointer && _order[i].ScreenRect(ScreenSize).Contains(p))
            {
                break;
            }
        }

        for (int i = 0; i < _order.Count; i++)
        {
            if (_order[i] is Selectable s)
            {
                s.Hovered = s == top;
            }
        }

        if (input.PointerPressed && top != null && IsArmed(top))
        {
            _pressed = top;
            top.Pressed = true;
            top.PointerDown(p, topRect);

            // The arrows go on from what was pressed last, whichever way it was pressed.
            if (KeyboardNavigation && top.Interactive && NavigationRules >= InLineNavigationRules)
            {
                SetFocus(top);
            }
        }
        else if (input.PointerDown && _pressed != null && _pressed.IsActiveAndEnabled)
        {
            _pressed.PointerDrag(p, _pressed.ScreenRect(ScreenSize));
        }

        if (input.PointerReleased && _pressed != null)
        {
            Selectable released = _pressed;
            _pressed = null;
            released.Pressed = false;
            if (released == top && released.IsActiveAndEnabled)
            {
                released.Click();
            }
        }

        if (_focused != null && (!_focused.IsActiveAndEnabled || !_focused.Interactive))
        {
            _focused.Focused = false;
            _focused = null;
        }

        if (KeyboardNavigation)
        {
            Navigate(input);
        }
        else if (_focused != null)
        {
            _focused.Focused = false;
            _focused = null;
        }
    }

    private void Navigate(InputState input)
    {
        // Under today's rules the arrow keys move the focus whatever the player bound them to (the host's menu moves).
        bool menuMoves = NavigationRules >= KeptFocusNavigationRules;
        // From the seventh rules on, an arrow goes its own way first, whatever key it is bound to.
        Vec2 dir = NavigationRules >= OwnArrowsNavigationRules ? MenuMove(input) : Vec2.Zero;
        if (dir == Vec2.Zero)
        {
            dir = BoundMove(input, menuMoves);
        }

        // An arrow does not move the focus off a widget that has only just come up (the screen that came up
        // with the focus on it would lose it to a key meant for the screen before).
        if (dir != Vec2.Zero && (_focused == null || IsArmed(_focused)))
        {
            if (_focused != null && dir.Y == 0 && _focused.Step((int)dir.X))
            {
                return;
            }

            Selectable? next = _focused == null ? FirstSelectable() : Nearest(_focused, dir);
            if (next != null)
            {
                SetFocus(next);
            }
        }

        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA)) && _focused != null && IsArmed(_focused))
        {
            _focused.Submit();
        }
    }

    /// <summary>The way of the move keys pressed (and, with <paramref name="menuMoves"/>, the arrows as they are), up first; zero for none.</summary>
    private static Vec2 BoundMove(InputState input, bool menuMoves)
    {
        Vec2 dir = Vec2.Zero;
        if (input.GetKeyDown(Key.UpArrow) || (menuMoves && input.GetKeyDown(Key.MenuUp)))
        {
            dir = new Vec2(0, -1);
        }
        else if (input.GetKeyDown(Key.DownArrow) || (menuMoves && input.GetKeyDown(Key.MenuDown)))
        {
            dir = new Vec2(0, 1);
        }
        else if (input.GetKeyDown(Key.LeftArrow) || (menuMoves && input.GetKeyDown(Key.MenuLeft)))
        {
            dir = new Vec2(-1, 0);
        }
        else if (input.GetKeyDown(Key.RightArrow) || (menuMoves && input.GetKeyDown(Key.MenuRight)))
        {
            dir = new Vec2(1, 0);
        }

        return dir;
    }

    /// <summary>The way of the arrow key pressed as it is (the host's menu move), whatever it is bound to; zero for none.</summary>
    private static Vec2 MenuMove(InputState input) =>
        input.GetKeyDown(Key.MenuUp) ? new Vec2(0, -1)
        : input.GetKeyDown(Key.MenuDown) ? new Vec2(0, 1)
        : input.GetKeyDown(Key.MenuLeft) ? new Vec2(-1, 0)
        : input.GetKeyDown(Key.MenuRight) ? new Vec2(1, 0)
        : Vec2.Zero;

    /// <summary>
    /// Whether <paramref name="s"/> takes presses: it has been up (shown and pressable) for
    /// <see cref="ArmingSeconds"/> of unscaled time, as the interface saw it at the start of this frame.
    /// Under rules before <see cref="ArmedWidgetsNavigationRules"/> every widget does at once.
    /// </summary>
    public bool IsArmed(Selectable s) =>
        NavigationRules < ArmedWidgetsNavigationRules || (s.UpSinceFrame >= 0 && _now - s.UpSince >= ArmingSeconds - ArmingSlack);

    // The frame time's rounding (60 frames of 1/60 s do not add up to 1 exactly) must not cost a frame.
    private const float ArmingSlack = 1e-4f;

    private float _now;
    private int _frame = -1;

    /// <summary>Notes when each widget in the drawing order came up: one not up in the frame before is new.</summary>
    private void NoteWhatCameUp(TimeState time)
    {
        int frame = time.FrameCount;
        _now = time.UnscaledTimeSinceStart;
        if (frame == _frame)
        {
            return;
        }

        _frame = frame;
        for (int i = 0; i < _order.Count; i++)
        {
            if (_order[i] is Selectable s)
            {
                if (!s.Interactive)
                {
                    s.UpSinceFrame = -1;
                    continue;
                }

                if (s.UpSinceFrame < 0 || s.LastUpFrame != frame - 1)
                {
                    s.UpSince = _now;
                    s.UpSinceFrame = frame;
                }

                s.LastUpFrame = frame;
            }
        }
    }

    public void SetFocus(Selectable? s)
    {
        if (_focused != null)
        {
            _focused.Focused = false;
        }

        _focused = s;
        if (s != null)
        {
            s.Focused = true;
        }
    }

    private Selectable? FirstSelectable()
    {
        Selectable? best = null;
        float bestKey = float.MaxValue;
        foreach (UiElement e in _order)
        {
            if (e is Selectable s && s.Interactive)
            {
                UiRect r = s.ScreenRect(ScreenSize);
                float key = r.Y * 10f + r.X;
                if (key < bestKey)
                {
                    bestKey = key;
                    best = s;
                }
            }
        }

        return best;
    }

    /// <summary>
    /// The widget an arrow moves the focus to: of those that way, one in line (its side-to-side extent
    /// overlapping the focused widget's) before any other, the nearest of them; of the others, the nearest with
    /// being off to the side counted double. So Down from a wide button reaches the narrow ones of the row
    /// under it, not the wide one beyond them.
    /// </summary>
    private Selectable? Nearest(Selectable from, Vec2 dir)
    {
        UiRect r0 = from.ScreenRect(ScreenSize);
        Vec2 c0 = r0.Center;
        Selectable? best = null;
        bool bestInLine = false;
        float bestScore = float.MaxValue;
        int floor = NavigationRules >= KeptFocusNavigationRules ? TopShade() : -1;
        for (int i = floor + 1; i < _order.Count; i++)
        {
            if (_order[i] is not Selectable s || s == from || !s.Interactive)
            {
                continue;
            }

            UiRect r = s.ScreenRect(ScreenSize);
            Vec2 d = r.Center - c0;
            float along = Vec2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            bool inLine = NavigationRules >= InLineNavigationRules
                && (dir.X != 0f ? Overlap(r0.Y, r0.Height, r.Y, r.Height) : Overlap(r0.X, r0.Width, r.X, r.Width));
            float score = inLine ? along + across * InLineAcrossWeight : along + across * OffLineAcrossWeight;
            if ((inLine && !bestInLine) || (inLine == bestInLine && score < bestScore))
            {
                bestScore = score;
                bestInLine = inLine;
                best = s;
            }
        }

        return best;
    }

    /// <summary>
    /// Where in the drawing order the topmost widget that keeps the pointer from what it covers lies, or -1: a
    /// modal screen's shade, above which the arrows stay while it shows.
    /// </summary>
    private int TopShade()
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            if (_order[i].BlocksPointer)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Of widgets in line, being off-centre only breaks ties between ones about as near.</summary>
    private const float InLineAcrossWeight = 0.25f;

    /// <summary>Of widgets out of line, being off to the side costs twice going the way pressed.</summary>
    private const float OffLineAcrossWeight = 2f;

    private static bool Overlap(float a, float aLength, float b, float bLength) => a < b + bLength && b < a + aLength;
}
