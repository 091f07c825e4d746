/*
 * Listens for scene loads from creation to destruction and acts on the build index: 0 only logs, 1
 * places the object and its character in the level, and other indexes do nothing. Separately,
 * starting detaches an active object from its parent. The shop exit handler stands apart from this
 * path, finding its target by tag on each call rather than through the character field.
 */
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Shop;

/// <summary>
/// A relay object: when the level has loaded it moves itself into the level scene and hangs its
/// character under the level's "CharacterLoc". Its two buttons move the object tagged "Character".
/// </summary>
public class CharacterChange : Component
{
    public SceneObject? charact;

    public static readonly Vector3 LevelPosition = new(0.13f, 2, 0);
    public static readonly Vector3 LevelEuler = new(0, 90, 0);
    public static readonly Vector3 LevelScale = new(3, 3, 3);
    public static readonly Vector3 ShopExitPosition = new(-440, -190, 5.5f);
    public static readonly Vector3 ShopExitScale = new(10, 10, 10);

    [NotCopied] private Action<Scene>? _onLoaded;

    protected override void OnCreated()
    {
        _onLoaded = SceneLoaded;
        Game.Scenes.Loaded += _onLoaded;
    }

    protected override void OnDestroyed()
    {
        // Without this the event would go on holding the destroyed component and calling it on
        // later loads; the field is null if OnCreated never ran.
        if (_onLoaded is not null) Game.Scenes.Loaded -= _onLoaded;
    }

    protected override void OnStarted()
    {
        if (!Object.ActiveInHierarchy) return;
        Game.Log.Info("Active");
        Transform.SetParent(null);
    }

    /// <summary>Runs after each scene load, with the new scene.</summary>
    public void SceneLoaded(Scene scene)
    {
        try
        {
            switch (scene.BuildIndex)
            {
                case 0:
                    Game.Log.Info("Level main menu");
                    break;
                case 1:
                    Game.Log.Info("Play with me");
                    Game.Scenes.MoveToActiveScene(Object);
                    // A MissingContentException here skips the three placements below, with the
                    // move to the active scene already done.
                    this.Required(charact, nameof(charact)).Transform.SetParent(Need(Names.CharacterLoc).Transform);
                    // Position, rotation and scale go to this component's own Transform; charact
                    // is only given a new parent.
                    Transform.Position = LevelPosition;
                    Transform.Rotation = MathX.Euler(LevelEuler);
                    Transform.LocalScale = LevelScale;
                    break;
            }
        }
        catch (MissingContentException ex)
        {
            Game.Log.Once(LogLevel.Warning, $"{Object.Id}|CharacterChange|loaded|{ex.Message}", $"CharacterChange.loaded on {Object}: {ex.Message}");
        }
    }

    public void ShopExit()
    {
        var character = FindWithTag(Tags.Character);
        // With no tagged object the press does nothing.
        if (character is null) return;
        character.Transform.Position = ShopExitPosition;
        character.Transform.LocalScale = ShopExitScale;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A button handler wired in the scene; entering the shop needs nothing.")]
    public void ShopEnter() { }
}
