using Rondo.Engine;
using Rondo.Engine.Text;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>
/// Says on the field that the play is paused, so that a frozen picture never looks like a hang. Shown while
/// <see cref="GameManager.Paused"/>; the text is made once, so pausing allocates nothing.
/// </summary>
public sealed class PauseNotice : Component
{
    public const string Message = "Paused — P to resume, Escape to quit";

    public TextRenderer? text;

    private GameManager? _game;

    public static PauseNotice? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void Start()
    {
        if (text is not null)
            text.Visible = GameManager.Paused;
        _game = GameManager.Instance;
        if (_game is not null)
            _game.PauseChanged += OnPauseChanged;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        if (_game is not null)
            _game.PauseChanged -= OnPauseChanged;
        _game = null;
    }

    private void OnPauseChanged(bool paused)
    {
        if (text is not null)
            text.Visible = paused;
    }
}
