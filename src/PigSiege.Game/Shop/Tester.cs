using System.Globalization;
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Shop;

/// <summary>
/// A self-contained shop button with its own balance (<see cref="purchased"/>) and its own stored flag
/// (the digits of <see cref="charactersID"/> followed by "bought"); it never touches "money".
/// </summary>
public class Tester : Component
{
    public SceneObject? itemobj;
    public int clickcount;
    public Button? yourButton;
    public SceneObject? CharacterLoc;
    public int boughtboard, boughtint;
    /// <summary>The button's own balance; each accepted click takes <see cref="Price"/>.</summary>
    public int purchased;
    public int purchasedint;
    public Label? ownedTxt;
    public int bought;
    public int value;
    public int btnpressed;
    public int charactersID;
    public bool secondclick;
    public bool itembought;

    public const int Price = 500;
    public static readonly Color OwnedColor = new(0.22f, 0.42f, 0.3f);
    public static readonly Vector3 CopyScale = new(120, 120, 120);
    public static readonly Vector3 CopyOffset = new(0, 0, -600);

    /// <summary>
    /// Invariant digits keep the stored key the same under any system language: id 3 gives
    /// "3bought".
    /// </summary>
    public string Key => charactersID.ToString(CultureInfo.InvariantCulture) + PrefKeys.TesterBoughtSuffix;

    protected override void OnCreated() => bought = Game.Prefs.GetInt(Key);

    protected override void OnStarted()
    {
        this.Required(yourButton, nameof(yourButton)).onClick.AddListener(TaskOnClick);
        if (bought == 1)
        {
            secondclick = true;
            // Still above 0, so the step's character swap stays allowed; only this field changes,
            // not the stored flag.
            bought = 2;
        }
    }

    /// <summary>The character is owned: bought in an earlier session or by a click in this one.</summary>
    public bool Owned => bought > 0;

    /// <summary>
    /// A click on a character not owned buys it (when the balance holds the price) and shows it at once;
    /// a click on one owned shows it again and takes nothing: charging again for what is owned, and a
    /// purchase that showed nothing until the next visit, were faults.
    /// </summary>
    public void TaskOnClick()
    {
        btnpressed++;
        if (Owned || purchased < Price) return;
        purchased -= Price;
        Game.Prefs.SetInt(Key, value);
        itembought = true;
        if (value > 0)
        {
            bought = value;
            secondclick = true;
        }
    }

    protected override void OnStep()
    {
        if (bought > 0 && btnpressed > 0)
        {
            Destroy(NeedWithTag(Tags.Character));
            var character = Instantiate(this.Required(itemobj, nameof(itemobj)));
            character.Tag = Tags.Character;
            character.Transform.LocalScale = Vector3.One;
            character.Transform.Position = this.Required(CharacterLoc, nameof(CharacterLoc)).Transform.Position;
            character.Need<RotateCharacter>().Enabled = true;
            // Once per click: made afresh every step, the pig could never be turned by dragging.
            btnpressed = 0;
        }
        if (secondclick)
        {
            Game.Log.Info("WHY");
            this.Required(ownedTxt, nameof(ownedTxt)).text = "Owned";
            var button = this.Required(yourButton, nameof(yourButton));
            var copy = Instantiate(this.Required(itemobj, nameof(itemobj)));
            itemobj = copy;
            copy.Transform.SetParent(button.Transform);
            copy.Transform.Position = button.Transform.Position;
            copy.Transform.LocalScale = CopyScale;
            copy.Transform.Rotation = MathX.Euler(0, 90, 0);
            // An owned look, not a see-through one: white words on the cream panel could not be read.
            button.Need<Image>().color = OwnedColor;
            copy.Transform.Position += copy.Transform.TransformDirection(CopyOffset);
            btnpressed = 0;
            secondclick = false;
        }
    }
}
