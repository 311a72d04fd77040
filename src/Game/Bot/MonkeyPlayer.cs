using Railshot.Game.Economy;
using Railshot.Game.Flow;
using Railshot.Platform.UI;

namespace Railshot.Game.Bot;

/// <summary>
/// Random input for finding faults: taps, holds, drags, key presses and presses of whatever buttons are
/// on screen, in bursts, with stretches where the bot plays so that every screen is reached (start,
/// fight, shop, new-weapon screen, lose screen, final round, result). It counts the frames spent on each
/// screen and the actions sent, so a run shows what it covered. The same seed sends the same input.
/// </summary>
public sealed class MonkeyPlayer : IInputSource
{
    private readonly RandomSource _random;
    private readonly ScriptedInput _input = new();
    private readonly AutoPlayer _bot = new(int.MaxValue);
    private bool _botTurn;
    private int _turnLeft;
    private int _holdLeft;
    private Vector2 _dragFrom, _dragTo;
    private int _dragFrames, _dragDone;
    private int _width = 1, _height = 1;

    private static readonly KeyCode[] Keys =
    {
        KeyCode.Escape, KeyCode.Space, KeyCode.Return, KeyCode.Backspace, KeyCode.Tab,
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.A, KeyCode.D, KeyCode.P, KeyCode.R, KeyCode.S, KeyCode.W, KeyCode.Alpha1, KeyCode.Alpha2,
    };

    public MonkeyPlayer(int seed) => _random = new RandomSource(seed ^ 0x5eed);

    /// <summary>Frames spent on each screen, by its name.</summary>
    public SortedDictionary<string, int> Screens { get; } = new(StringComparer.Ordinal);

    /// <summary>Actions sent, by kind ("tap", "hold", "drag", "key", "button").</summary>
    public SortedDictionary<string, int> Actions { get; } = new(StringComparer.Ordinal);

    /// <summary>Faults in the monkey itself; each is also counted among the run's exceptions.</summary>
    public int OwnFaults { get; private set; }

    public void Sample(InputFrame frame, int screenWidth, int screenHeight)
    {
        _width = Math.Max(1, screenWidth);
        _height = Math.Max(1, screenHeight);
        try
        {
            Count(Screens, CurrentScreen());
            if (--_turnLeft <= 0) NextTurn();
            if (!_botTurn) Act();
        }
        // A broken bot is a fault of the run like any other: counted and logged, so it cannot pass as a clean run
        // that merely played worse. The frame goes on with what it pressed so far.
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            OwnFaults++;
            Engine.Current.ReportException(null, "monkey", ex);
        }
        if (_botTurn) _bot.Sample(frame, screenWidth, screenHeight);
        else _input.Sample(frame, screenWidth, screenHeight);
    }

    /// <summary>What a player would call the screen in front of them.</summary>
    public static string CurrentScreen()
    {
        if (GameObject.Find(LoadErrorPanel.Name) != null) return "load error";
        var scene = SceneManager.GetActiveScene().name;
        if (scene is "playground" or "Game") return scene == "Game" ? "main menu" : "playground";
        var flow = EngineObject.FindObjectOfType<GameManager>();
        if (flow == null) return "loading";
        if (EngineObject.FindObjectOfType<PauseOverlay>() is { IsPaused: true }) return "pause";
        if (GameObject.Find("Shop")?.GetComponent<PanelToggle>() is { IsOpen: true }) return "shop";
        if (flow.isDead) return "lose";
        if (EngineObject.FindObjectOfType<GunLoading>() is { } newWeapon && newWeapon.gameObject.activeInHierarchy) return "new weapon";
        if (UIManager.Instance is { endButtons: { activeInHierarchy: true } }) return "result";
        if (!flow.canPlay) return "start";
        return flow.level >= 4 ? "final round" : "fight";
    }

    private void NextTurn()
    {
        ReleaseAll();
        // The bot's stretches carry the game on to screens that random input alone would rarely reach.
        _botTurn = _random.NextFloat(0f, 1f) < 0.4f;
        _turnLeft = _random.NextInt(60, 600);
    }

    private void Act()
    {
        if (_holdLeft > 0)
        {
            if (--_holdLeft == 0) _input.PointerUp();
            return;
        }
        if (_dragFrames > 0)
        {
            _dragDone++;
            var p = Vector2.Lerp(_dragFrom, _dragTo, _dragDone / (float)_dragFrames);
            _input.MoveTo(p.X, p.Y);
            if (_dragDone >= _dragFrames)
            {
                _input.PointerUp();
                _dragFrames = 0;
            }
            return;
        }
        // About four actions a second, as a restless player's hands would.
        if (_random.NextFloat(0f, 1f) > 0.07f) return;
        float roll = _random.NextFloat(0f, 1f);
        var at = RandomPoint();
        if (roll < 0.35f)
        {
            _input.Tap(at.X, at.Y);
            Count(Actions, "tap");
        }
        else if (roll < 0.5f)
        {
            _input.PointerDown(at.X, at.Y);
            _holdLeft = _random.NextInt(5, 120);
            Count(Actions, "hold");
        }
        else if (roll < 0.65f)
        {
            _dragFrom = at;
            _dragTo = RandomPoint();
            _dragFrames = _random.NextInt(5, 60);
            _dragDone = 0;
            _input.PointerDown(at.X, at.Y);
            Count(Actions, "drag");
        }
        else if (roll < 0.75f)
        {
            _input.PressKey(Keys[_random.NextInt(0, Keys.Length)]);
            Count(Actions, "key");
        }
        else if (PressSomeButton())
        {
            Count(Actions, "button");
        }
    }

    private bool PressSomeButton()
    {
        // Buttons on a closed panel stay active but cannot be seen or pressed.
        var buttons = EngineObject.FindObjectsOfType<Button>()
            .Where(b => b.interactable && b.gameObject.activeInHierarchy && b.GetComponentInParent<PanelToggle>() is not { IsOpen: false })
            .ToArray();
        if (buttons.Length == 0) return false;
        var rt = buttons[_random.NextInt(0, buttons.Length)].GetComponent<RectTransform>();
        if (rt == null) return false;
        var r = rt.ScreenRect;
        if (r.width <= 0 || r.height <= 0) return false;
        _input.Tap(r.x + r.width * _random.NextFloat(0.2f, 0.8f), r.y + r.height * _random.NextFloat(0.2f, 0.8f));
        return true;
    }

    private Vector2 RandomPoint() => new(_random.NextFloat(0f, _width), _random.NextFloat(0f, _height));

    private void ReleaseAll()
    {
        _input.PointerUp();
        _holdLeft = 0;
        _dragFrames = 0;
    }

    private static void Count(SortedDictionary<string, int> counts, string key) => counts[key] = counts.GetValueOrDefault(key) + 1;
}
