/*
 * Runs a modal settings screen whose own state is just whether it is open and which volume bar is
 * held. The rectangles are worked out afresh from the screen size on each use, and the same ones
 * serve drawing, pointer tests and the gamepad's button list, so the three agree after a resize.
 * The values live in SettingsSystem: Update sends presses through SetVolume or Toggle to its
 * Change method, and BuildOverlay reads the current values back. Open must come first, as Update
 * and BuildOverlay do nothing while the panel is closed.
 */
using System.Globalization;
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Settings;

/// <summary>
/// The settings panel, drawn over the game like a dialog: three volume bars with minus and plus, the
/// switches, and DONE. It takes every press while open; the gamepad reaches its controls through
/// <see cref="IOverlayButtons"/>. Escape closes it too. A bar being dragged is saved when let go.
/// </summary>
public sealed class SettingsPanel : EngineSystem, IOverlaySource, IOverlayButtons
{
    /// <summary>
    /// Volume and SetVolume treat any row but Master and Music as Effects, and On and Flip end in
    /// Analytics. A new member therefore needs its own case in them, or it will quietly change
    /// another setting.
    /// </summary>
    private enum Row { Master, Music, Effects, Mute, FullScreen, Shadows, WeaponShake, ScreenShake, AdCards, Analytics }

    /// <summary>
    /// The order here is the order on screen, top to bottom, and an index into this array is what
    /// RowRect takes.
    /// </summary>
    private static readonly (Row Row, string Label)[] Rows =
    {
        (Row.Master, "Master volume"), (Row.Music, "Music"), (Row.Effects, "Effects"), (Row.Mute, "Mute"),
        (Row.FullScreen, "Full screen"), (Row.Shadows, "Shadows"), (Row.WeaponShake, "Weapon shake"), (Row.ScreenShake, "Screen shake"),
        (Row.AdCards, "Show ads"), (Row.Analytics, "Analytics"),
    };

    /// <summary>
    /// The page the layout is designed on; the sizes below are in its units and become pixels when
    /// multiplied by Scale.
    /// </summary>
    private const float RefWidth = 1080f, RefHeight = 1920f;
    /// <summary>
    /// Ten rows make 190 + 10 * 132 + 230 = 1740 units, inside the page's 1920. An eleventh still
    /// fits at 1872; a twelfth, at 2004, would not.
    /// </summary>
    private const float PanelWidth = 940f, RowHeight = 132f, Header = 190f, Footer = 230f;

    private readonly Engine _engine;
    /// <summary>
    /// Set from the press on a bar until its release, and null otherwise. While it is set, the
    /// settings hold changes that have not been saved.
    /// </summary>
    private Row? _dragging;

    private SettingsPanel(Engine engine)
    {
        _engine = engine;
        RenderWorld.Of(engine).Overlays.Add(this);
        // The hit test already installed is kept and still asked while the panel is closed. While
        // it is open, every point counts as overlay.
        var before = engine.Input.OverlayHitTest;
        engine.Input.OverlayHitTest = p => IsOpen || (before?.Invoke(p) ?? false);
    }

    public static SettingsPanel Of(Engine engine) => engine.Service(static e => new SettingsPanel(e));

    public bool IsOpen { get; private set; }

    private SettingsSystem Settings => SettingsSystem.Of(_engine);

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Log.Info("settings: panel opened");
    }

    internal void Close()
    {
        if (!IsOpen) return;
        // Closing in the middle of a drag, as Escape can, skips the release that would have saved,
        // so the save is made here.
        if (_dragging is not null) Settings.Save();
        _dragging = null;
        IsOpen = false;
        Log.Info("settings: panel closed");
    }

    // ---- layout, in pixels with (0, 0) at the bottom-left ----------------------------------------

    private float Scale => MathF.Min(_engine.ScreenWidth / RefWidth, _engine.ScreenHeight / RefHeight);

    /// <summary>
    /// Scale is the smaller of the two screen ratios, so the whole page fits. A 1920 by 1080 screen
    /// gives min(1.78, 0.5625) = 0.5625, hence a panel of 528.75 by 978.75 with its corner at
    /// (695.625, 50.625).
    /// </summary>
    private Rect PanelRect
    {
        get
        {
            float s = Scale, h = (Header + Rows.Length * RowHeight + Footer) * s, w = PanelWidth * s;
            return new Rect((_engine.ScreenWidth - w) / 2f, (_engine.ScreenHeight - h) / 2f, w, h);
        }
    }

    /// <summary>
    /// y grows upwards, so the offset to a row's bottom edge is taken from the panel's top: at
    /// scale 1, row 0 lies from 190 to 322 below it. Each side keeps a margin of 40.
    /// </summary>
    private Rect RowRect(int i)
    {
        var p = PanelRect;
        float s = Scale;
        return new Rect(p.x + 40 * s, p.yMax - (Header + (i + 1) * RowHeight) * s, p.width - 80 * s, RowHeight * s);
    }

    private static bool IsVolume(Row r) => r is Row.Master or Row.Music or Row.Effects;

    /// <summary>
    /// The volume controls are measured from the row's right edge. At scale 1 Minus lies 520 to 436
    /// from it, the bar 420 to 100 and Plus 84 to 0, with gaps of 16. Heights are centred in the
    /// row: 24 + 84 + 24 = 132.
    /// </summary>
    private Rect Minus(Rect row) => new(row.xMax - 520 * Scale, row.y + 24 * Scale, 84 * Scale, 84 * Scale);

    private Rect Plus(Rect row) => new(row.xMax - 84 * Scale, row.y + 24 * Scale, 84 * Scale, 84 * Scale);

    private Rect Bar(Rect row) => new(row.xMax - 420 * Scale, row.y + 52 * Scale, 320 * Scale, 28 * Scale);

    private Rect Switch(Rect row) => new(row.xMax - 220 * Scale, row.y + 22 * Scale, 220 * Scale, 88 * Scale);

    /// <summary>
    /// Takes 50 to 180 units above the panel's bottom, within the footer's 230.
    /// </summary>
    private Rect Done
    {
        get
        {
            var p = PanelRect;
            float s = Scale;
            return new Rect(p.center.X - 230 * s, p.y + 50 * s, 460 * s, 130 * s);
        }
    }

    /// <summary>
    /// Bars are left out, so through this list a volume is reached by its minus and plus only.
    /// Nothing is offered while the panel is closed.
    /// </summary>
    public IEnumerable<Rect> OverlayButtons
    {
        get
        {
            if (!IsOpen) yield break;
            for (int i = 0; i < Rows.Length; i++)
            {
                var row = RowRect(i);
                if (IsVolume(Rows[i].Row))
                {
                    yield return Minus(row);
                    yield return Plus(row);
                }
                else yield return Switch(row);
            }
            yield return Done;
        }
    }

    public bool OverlayButtonsModal => IsOpen;

    // ---- the pointer -----------------------------------------------------------------------------

    internal override void Update(float dt)
    {
        if (!IsOpen) return;
        var input = _engine.Input;
        // Checked ahead of the drag, so Escape also works with a bar held.
        if (input.KeyDown(Input.KeyCode.Escape))
        {
            input.UseKeyDown(Input.KeyCode.Escape);
            Close();
            return;
        }
        var p = input.PointerPosition;
        // A held bar follows the pointer even when it leaves the bar, and no other control is
        // tested until release. Saving waits for that release, which spares a file write for each
        // frame of the drag.
        if (_dragging is { } held)
        {
            if (input.RawHeld(0)) SetVolume(held, BarValue(held, p), save: false);
            else
            {
                _dragging = null;
                Settings.Save();
            }
            return;
        }
        if (!input.RawDown(0)) return;
        if (Done.Contains(p))
        {
            Close();
            return;
        }
        for (int i = 0; i < Rows.Length; i++)
        {
            var (row, _) = Rows[i];
            var r = RowRect(i);
            if (IsVolume(row))
            {
                // The buttons are tested before the bar because its grown area, 444 to 76 from the
                // right edge at scale 1, overlaps each of them by 8 units. Steps past either end
                // are clamped in SetVolume.
                if (Minus(r).Contains(p)) SetVolume(row, Volume(row) - 0.1f, save: true);
                else if (Plus(r).Contains(p)) SetVolume(row, Volume(row) + 0.1f, save: true);
                else if (Grow(Bar(r), 24 * Scale).Contains(p))
                {
                    // The value jumps to the pointer at once; later frames take the branch for a
                    // held bar.
                    _dragging = row;
                    SetVolume(row, BarValue(row, p), save: false);
                }
            }
            else if (Switch(r).Contains(p)) Toggle(row);
        }
    }

    /// <summary>
    /// Widens on all four sides, hence twice the amount in width and height.
    /// </summary>
    private static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    /// <summary>
    /// 0 at the bar's left edge and 1 at its right, clamped beyond: on a bar 320 wide starting at x
    /// = 500, a pointer at 580 gives 0.25. The row must be in Rows, as FindIndex answers -1
    /// otherwise.
    /// </summary>
    private float BarValue(Row row, Vector2 p)
    {
        int i = Array.FindIndex(Rows, x => x.Row == row);
        var bar = Bar(RowRect(i));
        return MathUtil.Clamp01((p.X - bar.x) / bar.width);
    }

    private float Volume(Row row) => row switch
    {
        Row.Master => Settings.Current.MasterVolume,
        Row.Music => Settings.Current.MusicVolume,
        _ => Settings.Current.EffectsVolume,
    };

    /// <summary>
    /// Clamping comes first, then rounding to whole percents, so a drag to 0.337 stores 0.34 and
    /// plus at 1 stays at 1.
    /// </summary>
    private void SetVolume(Row row, float v, bool save)
    {
        // Whole tenths from the buttons stay whole after float sums.
        v = MathF.Round(MathUtil.Clamp01(v) * 100f) / 100f;
        Settings.Change(s =>
        {
            if (row == Row.Master) s.MasterVolume = v;
            else if (row == Row.Music) s.MusicVolume = v;
            else s.EffectsVolume = v;
        }, save);
    }

    /// <summary>
    /// Shadows has no case here because it is not a yes or no; BuildOverlay handles it before
    /// asking.
    /// </summary>
    private bool On(Row row) => row switch
    {
        Row.Mute => Settings.Current.Mute,
        Row.FullScreen => Settings.Current.FullScreen,
        Row.WeaponShake => Settings.Current.WeaponShake,
        Row.ScreenShake => Settings.Current.ScreenShake,
        Row.AdCards => Settings.Current.AdCards,
        _ => Settings.Current.Analytics,
    };

    private void Toggle(Row row)
    {
        // The step starts from the quality shown, not the one stored: with high stored and off
        // given for the run, a press picks low.
        if (row == Row.Shadows)
        {
            // Off, low, high and round again; the player's pick outranks a --shadows given for the run.
            var next = (ShadowQuality)(((int)ShownShadows + 1) % 3);
            // While this is set it hides the stored quality, so without clearing it the new pick
            // would not show.
            Settings.ShadowsForRun = null;
            Settings.Change(s => s.Shadows = next);
            return;
        }
        Settings.Change(s => Flip(s, row));
    }

    private ShadowQuality ShownShadows => Settings.ShadowsForRun ?? Settings.Current.Shadows;

    /// <summary>
    /// Volume rows and Shadows must not come here, as they would flip Analytics; Update and Toggle
    /// branch them off first.
    /// </summary>
    private static void Flip(GameSettings s, Row row)
    {
        switch (row)
        {
            case Row.Mute: s.Mute = !s.Mute; break;
            case Row.FullScreen: s.FullScreen = !s.FullScreen; break;
            case Row.WeaponShake: s.WeaponShake = !s.WeaponShake; break;
            case Row.ScreenShake: s.ScreenShake = !s.ScreenShake; break;
            case Row.AdCards: s.AdCards = !s.AdCards; break;
            default: s.Analytics = !s.Analytics; break;
        }
    }

    // ---- drawing ---------------------------------------------------------------------------------

    public void BuildOverlay(OverlayDrawList list, int screenWidth, int screenHeight)
    {
        if (!IsOpen) return;
        float s = Scale;
        // Shapes are added from back to front: this veil over the whole screen, then the panel,
        // its header, the rows and DONE.
        list.AddShape(null, new Color(0f, 0f, 0f, 0.6f)).AddRect(new Rect(0, 0, screenWidth, screenHeight));
        var panel = PanelRect;
        list.AddShape(null, new Color(0.12f, 0.14f, 0.2f, 0.98f)).AddRect(panel);
        var head = new Rect(panel.x, panel.yMax - Header * s, panel.width, Header * s);
        list.AddShape(null, new Color(0.2f, 0.42f, 0.78f)).AddRect(head);
        list.AddText("SETTINGS", head, 84 * s, Color.white, TextAnchor.MiddleCenter).Bold = true;

        var label = new Color(0.92f, 0.94f, 0.98f);
        var dim = new Color(1f, 1f, 1f, 0.14f);
        var accent = new Color(1f, 0.78f, 0.2f);
        for (int i = 0; i < Rows.Length; i++)
        {
            var (row, name) = Rows[i];
            var r = RowRect(i);
            // A thin line parts each row from the one above; the first has the header's edge
            // instead.
            if (i > 0) list.AddShape(null, new Color(1f, 1f, 1f, 0.06f)).AddRect(new Rect(r.x, r.yMax - 2 * s, r.width, 2 * s));
            // Controls begin 520 or 220 units from the right edge, so the label stops 20 short of
            // them.
            float labelWidth = IsVolume(row) ? r.width - 540 * s : r.width - 240 * s;
            list.AddText(name, new Rect(r.x, r.y, labelWidth, r.height), 48 * s, label, TextAnchor.MiddleLeft);
            if (IsVolume(row))
            {
                float v = Volume(row);
                var bar = Bar(r);
                list.AddShape(null, dim).AddRect(bar);
                // Mute only greys the fill. Its length still shows the stored volume, which muting
                // leaves alone.
                list.AddShape(null, Settings.Current.Mute ? new Color(0.55f, 0.57f, 0.62f) : accent).AddRect(new Rect(bar.x, bar.y, bar.width * v, bar.height));
                list.AddText((v * 100f).ToString("0", CultureInfo.InvariantCulture) + "%", new Rect(bar.x, bar.yMax + 4 * s, bar.width, 40 * s), 32 * s, label, TextAnchor.LowerCenter);
                Key(list, Minus(r), "-", s);
                Key(list, Plus(r), "+", s);
            }
            else
            {
                // Low and high both get the "on" colour; the word on the switch tells them apart.
                bool on = row == Row.Shadows ? ShownShadows != ShadowQuality.Off : On(row);
                var sw = Switch(r);
                list.AddShape(null, on ? new Color(0.24f, 0.75f, 0.42f) : new Color(0.35f, 0.37f, 0.44f)).AddRect(sw);
                string word = row == Row.Shadows ? ShadowQualities.Name(ShownShadows).ToUpperInvariant() : on ? "ON" : "OFF";
                list.AddText(word, sw, 44 * s, Color.white, TextAnchor.MiddleCenter).Bold = true;
            }
        }
        var done = Done;
        list.AddShape(null, new Color(0.24f, 0.81f, 0.43f)).AddRect(done);
        list.AddText("DONE", done, 64 * s, Color.white, TextAnchor.MiddleCenter).Bold = true;
    }

    /// <summary>
    /// Draws the face of a minus or plus button. r must be the rectangle Update tests, or presses
    /// would miss what is seen.
    /// </summary>
    private static void Key(OverlayDrawList list, Rect r, string text, float s)
    {
        list.AddShape(null, new Color(0.3f, 0.33f, 0.42f)).AddRect(r);
        list.AddText(text, r, 64 * s, Color.white, TextAnchor.MiddleCenter).Bold = true;
    }
}
