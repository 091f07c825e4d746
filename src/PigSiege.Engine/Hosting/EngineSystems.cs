using PigSiege.Engine.Agents;
using PigSiege.Engine.Audio;
using PigSiege.Engine.Core;
using PigSiege.Engine.Input;
using PigSiege.Engine.Physics;
using PigSiege.Engine.Rendering;
using PigSiege.Engine.UI;

namespace PigSiege.Engine.Hosting;

using Input = PigSiege.Engine.Input.Input;

/// <summary>
/// The engine's systems, registered when a game is set up; <c>X.Of(game)</c> only looks them up, so
/// nothing is made by a stray query (a physics world in a scene without bodies, say).
/// </summary>
public static class EngineSystems
{
    /// <summary>What every scene needs: input, the screen, drawing, animation, particles, sound and the interface.</summary>
    public static void AddPresentation(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Add(game, () => new Input(game));
        Add(game, () => new Screen());
        Add(game, () => new RenderWorld());
        Add(game, () => new AnimationSystem(game));
        Add(game, () => new ParticleSimulation(game.NeedSystem<RenderWorld>()));
        Add(game, () => new AudioSystem(game));
        Add(game, () => new UiSystem(game));
        Add(game, () => new UiNavigation(game));
    }

    /// <summary>A world with bodies and walking agents: the physics world and navigation.</summary>
    public static void AddWorld(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Add(game, () => new PhysicsWorld(game));
        Add(game, () => new Navigation(game));
    }

    public static void AddAll(Game game)
    {
        AddPresentation(game);
        AddWorld(game);
    }

    // Groups overlap (a game with a menu and a level asks for presentation twice): each system once.
    private static void Add<T>(Game game, Func<T> make) where T : class
    {
        if (game.Service<T>() is null) game.Register(make());
    }
}
