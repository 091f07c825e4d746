using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Content.Level;

/// <summary>
/// The level's heads-up display: both sticks, health, money, ammunition, score, the wave message, the
/// aim toggle and the pause button. Panels over it are their own features (<see cref="EndPanel"/>, <see cref="PausePanel"/>).
/// </summary>
public sealed class Hud
{
    public const string CanvasName = "HUD";
    public const string AmmoLabel = "AmmoText";
    public const string ScoreLabel = "ScoreText";
    public const string MoneyLabel = "MoneyText";
    public const string DifficultyLabel = "DifficultyText";
    public const string CallNextWaveButton = "CallNextWaveButton";
    /// <summary>The card under a text that stands over the field.</summary>
    public static readonly Color FieldCard = new(0.05f, 0.06f, 0.1f, 0.9f);

    /// <summary>
    /// Parent of the later panels too. Mission and LevelFlow look up "PausePanel" beneath it by
    /// name.
    /// </summary>
    public required SceneObject Canvas { get; init; }
    public required Joystick Move { get; init; }
    public required Joystick Aim { get; init; }
    public required Health Health { get; init; }
    public required Label Money { get; init; }
    public required Label Ammo { get; init; }
    public required Label Score { get; init; }
    public required Button RotationButton { get; init; }
    /// <summary>
    /// The green mark inside the check box, not the box itself. The gun receives it as
    /// checkboximggunrotation.
    /// </summary>
    public required SceneObject RotationCheck { get; init; }
    public required Button PauseButton { get; init; }
    /// <summary>Set by <see cref="Level.EndPanel"/>, which the pig's controller shows at its death.</summary>
    public SceneObject EndPanel { get => _endPanel ?? throw new InvalidOperationException("the end panel is built after the HUD and before the pig"); set => _endPanel = value; }
    /// <summary>
    /// Null until the end panel is built. The getter throws in that state, so a wrong build order
    /// stops in Pig.Controller instead of passing a null panel on.
    /// </summary>
    private SceneObject? _endPanel;

    public static void Build(BuildContext ctx)
    {
        var game = ctx.Game;
        var canvas = UiKit.Canvas(game, CanvasName);
        canvas.Add<HudReflow>();

        var move = UiKit.Joystick(game, canvas, HudReflow.MoveStickName, Names.Background1, Names.Handle1, UiKit.BottomLeft, new(30, 30), JoystickRole.Move, Color.White);
        var aim = UiKit.Joystick(game, canvas, HudReflow.AimStickName, Names.Background2, Names.Handle2, UiKit.BottomRight, new(-30, 30), JoystickRole.Aim, new Color(1f, 0.85f, 0.6f));

        UiKit.Image(game, canvas, "HealthBack", UiKit.TopLeft, new(20, -18), new(344, 44), UiKit.Panel);
        // The caption stands on the panel beside the bar, not on the bar: no fill colour can hide it.
        var slider = UiKit.Rect(game, canvas, Names.HealthBarChar, UiKit.TopLeft, new(110, -26), new(244, 28));
        var health = UiKit.HealthSlider(game, slider, new Color(0.15f, 0.05f, 0.05f, 0.9f));
        UiKit.Label(game, canvas, "HealthCaption", UiKit.TopLeft, new(30, -26), new(78, 28), "HEALTH", 14, new Color(1, 1, 1, 0.9f), TextAlign.MiddleLeft);

        UiKit.Image(game, canvas, "MoneyBack", UiKit.TopLeft, new(20, -70), new(200, 44), UiKit.Panel);
        UiKit.Image(game, canvas, "CoinIcon", UiKit.TopLeft, new(30, -78), new(28, 28), UiKit.Accent, "circle");
        var money = UiKit.Label(game, canvas, MoneyLabel, UiKit.TopLeft, new(68, -74), new(150, 36), "0", 28, UiKit.Accent, TextAlign.MiddleLeft);

        // Beside the coins, on a panel of its own like theirs.
        UiKit.Image(game, canvas, "DifficultyBack", UiKit.TopLeft, new(228, -70), new(132, 44), UiKit.Panel);
        var difficulty = UiKit.Label(game, canvas, DifficultyLabel, UiKit.TopLeft, new(234, -78), new(120, 28), RunDifficulty.Of(game).Current.Label, 20, Color.White, TextAlign.MiddleCenter);
        difficulty.Object.Add<DifficultyText>(d => d.label = difficulty);

        // "ScoreImage" holds the whole score display, so the mission map can hide it in one.
        var scoreImage = UiKit.Image(game, canvas, Names.ScoreImage, UiKit.Top, new(0, -12), new(240, 78), UiKit.Panel).Object;
        UiKit.Label(game, scoreImage, "ScoreCaption", UiKit.Top, new(0, -2), new(240, 22), "SCORE", 18, new Color(1, 1, 1, 0.7f));
        var score = UiKit.Label(game, scoreImage, ScoreLabel, UiKit.Top, new(0, -22), new(240, 52), "0", 46, Color.White);

        // The right-hand column stays in the top corner, compact, so enemies coming in from the right are seen.
        var ammoBack = UiKit.Image(game, canvas, "AmmoBack", UiKit.TopRight, new(-122, -64), new(150, 40), UiKit.Panel).Object;
        UiKit.Label(game, ammoBack, "AmmoCaption", new(0, 0.5f), new(8, 0), new(50, 20), "AMMO", 14, new Color(1, 1, 1, 0.8f), TextAlign.MiddleLeft);
        var ammo = UiKit.Label(game, ammoBack, AmmoLabel, new(1, 0.5f), new(-8, 0), new(90, 34), "0", 26, Color.White, TextAlign.MiddleRight);

        var nextWave = UiKit.Label(game, canvas, Names.NextWaveTxt, UiKit.Centre, new(0, 140), new(1000, 80), " ", 52, UiKit.Accent);
        nextWave.Object.Add<NextWaveText>();
        UiKit.Backdrop(game, nextWave, FieldCard);

        var rotation = UiKit.Button(game, canvas, "GunRotationButton", UiKit.TopRight, new(-16, -16), new(256, 40), "   AIM GUN ONLY", UiKit.Panel, 18);
        var box = UiKit.Image(game, rotation.Object, "CheckBox", new(0, 0.5f), new(12, 0), new(24, 24), new Color(1, 1, 1, 0.9f));
        box.raycastTarget = false;
        var check = UiKit.Image(game, box.Object, "CheckMark", UiKit.Centre, Vector2.Zero, new(16, 16), new Color(0.2f, 0.7f, 0.25f));
        check.raycastTarget = false;

        var call = UiKit.Button(game, canvas, CallNextWaveButton, UiKit.TopLeft, new(20, -160), new(230, 48), Enemies.CallNextWave.Text + " [N]", UiKit.Panel, 18);
        // On the canvas, not the button: the button is hidden until a call would start a wave.
        canvas.Add<Enemies.CallNextWave>(c => c.button = call);

        // Later siblings draw on top: the pause button sits under the panels built after the HUD.
        var pause = UiKit.Button(game, canvas, "PauseButton", UiKit.TopRight, new(-16, -64), new(98, 40), "PAUSE", UiKit.Panel, 18);

        ctx.Hud = new Hud
        {
            Canvas = canvas,
            Move = move,
            Aim = aim,
            Health = health,
            Money = money,
            Ammo = ammo,
            Score = score,
            RotationButton = rotation,
            RotationCheck = check.Object,
            PauseButton = pause,
        };
    }
}
