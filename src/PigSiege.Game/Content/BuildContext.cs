using PigSiege.Content.Level;
using PigSiege.Engine;

namespace PigSiege.Content;

/// <summary>
/// What a scene's feature builders share while the scene is built: the game, its templates, and the
/// parts earlier features made (the level's HUD, the pig, its guns; the menu's canvas). A part asked
/// for before its feature has built it is a mistake in the order of the scene's feature calls.
/// </summary>
public sealed class BuildContext(Game game)
{
    private Hud? _hud;
    private PigParts? _pig;
    private GunSet? _guns;
    private SceneObject? _canvas;

    public Game Game { get; } = game;
    public Templates Templates { get; } = Templates.Of(game);

    public Hud Hud { get => _hud ?? throw Early(nameof(Hud)); set => _hud = value; }
    public PigParts Pig { get => _pig ?? throw Early(nameof(Pig)); set => _pig = value; }
    public GunSet Guns { get => _guns ?? throw Early(nameof(Guns)); set => _guns = value; }
    /// <summary>Set by <see cref="Readability.Hud"/> for <see cref="Readability.Pig"/>.</summary>
    public Progression.RunProgress? Progress { get; set; }
    public Player.DamageMarker? DamageMarker { get; set; }
    /// <summary>The menu's canvas.</summary>
    public SceneObject MenuCanvas { get => _canvas ?? throw Early(nameof(MenuCanvas)); set => _canvas = value; }

    private static InvalidOperationException Early(string part) =>
        new($"{part} is asked for before the feature that builds it; check the order of the scene's feature calls");
}
