#pragma warning disable CS8981 // the game's content names this component in lower case
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Shop;

/// <summary>
/// On the parked copy of the pig's skin: keeps it across scene loads, and in the menu, while the menu
/// still shows its own skin, hides that skin and takes its place on the display.
/// </summary>
public class dontdestroyintestscene : Component
{
    public static readonly Vector3 DisplayPosition = new(-1.961f, -0.408f, -0.862f);
    public static readonly Vector3 DisplayEuler = new(0, -90, 0);

    [NotCopied] private readonly List<SceneObject> _skins = [];

    protected override void OnFrame()
    {
        // Only a top-level object can be kept: once on the menu's display the copy belongs to the menu.
        if (Object.Parent is null) Game.Scenes.KeepAcrossLoads(Object);
        if (Game.Scenes.Active.Name != SceneNames.Menu) return;
        // The menu's own skin, whichever order the lookup lists the skins in: copies are "(Clone)"s.
        _skins.Clear();
        if (Game.FindAllWithTag(Tags.Playerskin, _skins) == 0) throw new MissingContentException($"not found: an object tagged {Tags.Playerskin}");
        var skin = _skins.Find(static s => !s.Name.Contains(Names.Clone, StringComparison.Ordinal));
        _skins.Clear();
        if (skin is null) return;
        skin.SetActive(false);
        Transform.Position = DisplayPosition;
        Transform.Rotation = MathX.Euler(DisplayEuler);
        var display = Need(Names.MainCharacter);
        Transform.SetParent(display.Transform);
        // The display is its first child: the shop replaces and compares that one.
        Transform.SetAsFirstSibling();
    }
}
