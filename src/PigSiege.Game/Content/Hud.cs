/*
 * Builds the level's canvas in one call and returns a Hud whose fields are the handles that other
 * builders wire to the game, as ArsenalLevel does with Money. Build lays the parts out from back
 * to front, because creation order decides what covers what, and leaves the end panel and the
 * pause panel for last. Both panels start inactive: PauseKeys is given the pause panel, while the
 * end panel is handed out through EndPanel.
 */
using System.Numerics;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Content;

/// <summary>The level's heads-up display: both sticks, health, money, ammunition, score, the wave message and the end panel.</summary>
public sealed class Hud
{
    /// <summary>
    /// These stay null until Build has run, so get a Hud from Build and not from its constructor.
    /// </summary>
    public Joystick Move = null!;
    public Joystick Aim = null!;
    public Health Health = null!;
    public Label Money = null!;
    public Label Ammo = null!;
    public Label Score = null!;
    public SceneObject EndPanel = null!;
    public Button RotationButton = null!;
    public SceneObject RotationCheck = null!;

    /// <summary>
    /// Anchors are fractions of the canvas with y pointing up. Offsets count from the anchor, so
    /// parts at the top need a negative y and parts at the right a negative x to stay on screen.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0);

    public static Hud Build(Game game)
    {
        var h = new Hud();
        var canvas = UiKit.Canvas(game, LevelScene.CanvasName);

        h.Move = UiKit.Joystick(game, canvas, "MoveJoystick", Names.Background1, Names.Handle1, BottomLeft, new(30, 30), JoystickRole.Move, Color.White);
        h.Aim = UiKit.Joystick(game, canvas, "AimJoystick", Names.Background2, Names.Handle2, BottomRight, new(-30, 30), JoystickRole.Aim, new Color(1f, 0.85f, 0.6f));

        UiKit.Image(game, canvas, "HealthBack", TopLeft, new(20, -18), new(344, 44), UiKit.Panel);
        // Lies inside the backing panel with 10 free at either side and 8 above and below (18 + 44
        // against 26 + 28), so resize the two together.
        var slider = UiKit.Rect(game, canvas, Names.HealthBarChar, TopLeft, new(30, -26), new(324, 28));
        h.Health = UiKit.HealthSlider(game, slider, new Color(0.15f, 0.05f, 0.05f, 0.9f));
        UiKit.Label(game, canvas, "HealthCaption", TopLeft, new(38, -26), new(200, 28), "HEALTH", 18, new Color(1, 1, 1, 0.85f), TextAlign.MiddleLeft);

        UiKit.Image(game, canvas, "MoneyBack", TopLeft, new(20, -70), new(200, 44), UiKit.Panel);
        UiKit.Image(game, canvas, "CoinIcon", TopLeft, new(30, -78), new(28, 28), UiKit.Accent, "circle");
        h.Money = UiKit.Label(game, canvas, LevelScene.MoneyLabel, TopLeft, new(68, -74), new(150, 36), "0", 28, UiKit.Accent, TextAlign.MiddleLeft);

        UiKit.Image(game, canvas, "ScoreBack", Top, new(0, -12), new(240, 78), UiKit.Panel);
        UiKit.Label(game, canvas, "ScoreCaption", Top, new(0, -14), new(240, 22), "SCORE", 18, new Color(1, 1, 1, 0.7f));
        h.Score = UiKit.Label(game, canvas, LevelScene.ScoreLabel, Top, new(0, -34), new(240, 52), "0", 46, Color.White);

        UiKit.Label(game, canvas, "AmmoCaption", BottomRight, new(-40, 340), new(220, 22), "AMMO", 18, new Color(1, 1, 1, 0.7f), TextAlign.MiddleRight);
        h.Ammo = UiKit.Label(game, canvas, LevelScene.AmmoLabel, BottomRight, new(-40, 300), new(220, 40), "0", 34, Color.White, TextAlign.MiddleRight);

        // Has no field in Hud: the label's own object carries the NextWaveText component.
        UiKit.Label(game, canvas, Names.NextWaveTxt, Centre, new(0, 140), new(1000, 80), " ", 52, UiKit.Accent)
            .Object.Add<NextWaveText>();

        // The leading spaces keep the caption clear of the check box at the button's left edge. No
        // listener is added here; the button and its tick go out through fields for other code to
        // connect.
        h.RotationButton = UiKit.Button(game, canvas, "GunRotationButton", TopRight, new(-20, -20), new(230, 48), "   AIM GUN ONLY", UiKit.Panel, 20);
        var box = UiKit.Image(game, h.RotationButton.Object, "CheckBox", new(0, 0.5f), new(14, 0), new(26, 26), new Color(1, 1, 1, 0.9f));
        // Box and tick lie over the button, so they let clicks through to it.
        box.raycastTarget = false;
        var check = UiKit.Image(game, box.Object, "CheckMark", Centre, Vector2.Zero, new(16, 16), new Color(0.2f, 0.7f, 0.25f));
        check.raycastTarget = false;
        h.RotationCheck = check.Object;

        // Later siblings draw on top: the pause button under the end panel, the pause panel over all.
        var pauseButton = UiKit.Button(game, canvas, "PauseButton", TopRight, new(-20, -80), new(110, 48), "PAUSE", UiKit.Panel, 20);
        h.EndPanel = BuildEndPanel(game, canvas);
        BuildPause(game, canvas, pauseButton);
        return h;
    }

    private static PauseKeys BuildPause(Game game, SceneObject canvas, Button button)
    {
        // Building looks this panel up by name to add the screen shake switch, and leaves the
        // switch out without an error if the name doesn't match.
        var panel = UiKit.Stretched(game, canvas, "PausePanel");
        panel.Add<Image>(i => i.color = new Color(0.03f, 0.04f, 0.08f, 0.7f));
        UiKit.Label(game, panel, "Paused", Centre, new(0, 150), new(800, 100), "PAUSED", 80, Color.White);
        UiKit.Label(game, panel, "Keys", Centre, new(0, 80), new(900, 36), "Esc, P or Start to go on", 24, new Color(1, 1, 1, 0.7f));
        var resume = UiKit.Button(game, panel, "Resume", Centre, new(0, -20), new(320, 72), "RESUME", new Color(0.25f, 0.6f, 0.3f), 32);
        var quit = UiKit.Button(game, panel, "Quit", Centre, new(0, -110), new(320, 64), "QUIT GAME", new Color(0.55f, 0.25f, 0.25f), 28);
        panel.SetActive(false);

        // The keys sit on an object of their own, outside the panel, so that hiding the panel
        // doesn't switch off the component that has to bring it back.
        var holder = game.CreateObject("Pause");
        var pause = holder.Add<pausegame>();
        var keys = holder.Add<PauseKeys>(k => { k.pause = pause; k.panel = panel; });
        // Buttons and keys go through the same PauseKeys, so the panel and the paused state are
        // handled in one place.
        button.onClick.AddListener(keys.Pause);
        resume.onClick.AddListener(keys.Resume);
        quit.onClick.AddListener(game.Quit);
        return keys;
    }

    private static SceneObject BuildEndPanel(Game game, SceneObject canvas)
    {
        var panel = UiKit.Stretched(game, canvas, "MenuPanel");
        panel.Add<Image>(i => i.color = new Color(0.05f, 0.02f, 0.04f, 0.75f));
        UiKit.Label(game, panel, "GameOver", Centre, new(0, 150), new(900, 110), "THE PIG HAS FALLEN", 72, new Color(1f, 0.45f, 0.45f));
        UiKit.Label(game, panel, "Hint", Centre, new(0, 70), new(900, 40), "the zombies got their bacon", 26, new Color(1, 1, 1, 0.8f));
        var final = UiKit.Label(game, panel, "FinalScore", Centre, new(0, 30), new(600, 44), "", 34, UiKit.Accent);
        // The component shares the label's object, so it is inactive along with the panel until
        // the panel is shown.
        final.Object.Add<Progression.FinalScore>(f => f.text = final);
        var again = UiKit.Button(game, panel, "PlayAgain", Centre, new(0, -50), new(320, 72), "PLAY AGAIN", new Color(0.25f, 0.6f, 0.3f), 32);
        // Loads the level scene again, which runs LevelScene.Build anew, so this HUD is not reset
        // by hand.
        again.onClick.AddListener(() => game.Scenes.Load(SceneNames.LevelPath));
        var menu = UiKit.Button(game, panel, "ToMenu", Centre, new(0, -140), new(320, 64), "MENU", new Color(0.3f, 0.3f, 0.4f), 28);
        menu.onClick.AddListener(() => game.Scenes.Load(SceneNames.MenuPath));
        // Hidden last, once its children are in place; whoever ends the run shows it through
        // EndPanel.
        panel.SetActive(false);
        return panel;
    }
}
