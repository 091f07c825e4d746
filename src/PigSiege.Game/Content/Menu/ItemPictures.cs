/*
 * Make walks the Looks table, builds one template per entry out of coloured circles, and pairs it
 * with an Items asset of the same name at a cost of 0. Part places each circle by fractions of its
 * parent's rectangle, so a picture follows the size of its slot. Circles made later are drawn over
 * earlier ones, so the order of the Part calls shapes the picture.
 */
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Shop;

namespace PigSiege.Content.Menu;

/// <summary>
/// The item inventory's own pictures: one <see cref="Items"/> asset per item of the default list, whose
/// object is a template of a pig's face drawn from discs, stretched to whatever slot it is put in.
/// </summary>
public static class ItemPictures
{
    private readonly record struct Look(string Name, Color Skin, Color Snout, bool Horns);

    /// <summary>
    /// The returned array keeps this order, so moving an entry moves its item's index too.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new("Default Pig", new(1f, 0.72f, 0.78f), new(0.93f, 0.52f, 0.6f), false),
        new("Devil Pig", new(0.82f, 0.18f, 0.14f), new(0.6f, 0.1f, 0.08f), true),
        new("Third Pig", new(0.95f, 0.74f, 0.3f), new(0.8f, 0.55f, 0.18f), false),
        new("Fourth Pig", new(0.5f, 0.68f, 0.95f), new(0.33f, 0.5f, 0.8f), false),
    ];

    private static readonly Color Eye = new(0.12f, 0.08f, 0.1f), Horn = new(0.25f, 0.05f, 0.05f);

    public static Items[] Make(Game game)
    {
        var assets = new Items[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            var root = game.CreateTemplate(look.Name + " picture");
            root.Add<UiRect>(r => r.Stretch());
            if (look.Horns)
            {
                // Horns start at 0.74 and ears at 0.58, below the head's top at 0.84, so the head
                // made after them covers their lower ends.
                Part(game, root, "Horn L", 0.1f, 0.74f, 0.26f, 0.98f, Horn);
                Part(game, root, "Horn R", 0.74f, 0.74f, 0.9f, 0.98f, Horn);
            }
            Part(game, root, "Ear L", 0.12f, 0.58f, 0.4f, 0.9f, look.Snout);
            Part(game, root, "Ear R", 0.6f, 0.58f, 0.88f, 0.9f, look.Snout);
            Part(game, root, "Head", 0.08f, 0.06f, 0.92f, 0.84f, look.Skin);
            Part(game, root, "Eye L", 0.3f, 0.5f, 0.41f, 0.61f, Eye);
            Part(game, root, "Eye R", 0.59f, 0.5f, 0.7f, 0.61f, Eye);
            Part(game, root, "Snout", 0.32f, 0.16f, 0.68f, 0.44f, look.Snout);
            Part(game, root, "Nostril L", 0.4f, 0.26f, 0.47f, 0.34f, Eye);
            Part(game, root, "Nostril R", 0.53f, 0.26f, 0.6f, 0.34f, Eye);
            assets[i] = new Items { name = look.Name, myobject = root, Cost = 0 };
        }
        return assets;
    }

    private static void Part(Game game, SceneObject parent, string name, float x0, float y0, float x1, float y1, Color color)
    {
        var o = game.CreateObject(name, parent);
        o.Add<UiRect>(r =>
        {
            // With a zero sizeDelta the rectangle is exactly its anchor span: the head, 0.08 to
            // 0.92 across, is 84 wide in a slot 100 wide.
            r.anchorMin = new Vector2(x0, y0);
            r.anchorMax = new Vector2(x1, y1);
            r.sizeDelta = Vector2.Zero;
            r.anchoredPosition = Vector2.Zero;
        });
        // Not a raycast target, so a press on the face reaches the slot behind it.
        o.Add<Image>(img => { img.color = color; img.sprite = "circle"; img.raycastTarget = false; });
    }
}
