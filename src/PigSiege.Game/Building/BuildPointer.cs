using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Building;

/// <summary>
/// The mouse and the gamepad's south button in build mode: the pig turns to face the pointer's spot on
/// the ground whenever the mouse moves (so the preview follows it), a click on the field or the south
/// button presses BUILD (which places the wall where the preview is green), and the hint line is shown.
/// The aim stick keeps its own turn; a pointer that has not moved changes nothing.
/// </summary>
public class BuildPointer : Component
{
    public building? builder;
    public Button? build;
    /// <summary>The hint line, shown only while building.</summary>
    public SceneObject? hint;
    public Label? hintText;

    /// <summary>Nearer than this to the pig the pointer gives no direction.</summary>
    public const float MinReach = 1f;

    /// <summary>True from a click that pressed BUILD until that mouse button is let go: the press is not also a shot.</summary>
    public bool HoldsFire => _holdFire;

    [NotCopied] private bool _holdFire;
    [NotCopied] private Vector2 _last;
    [NotCopied] private bool _tracking;

    protected override void OnFrame()
    {
        var b = this.Required(builder, nameof(builder));
        bool building = b.buildmode;
        if (hint is not null && hint.ActiveSelf != building) hint.SetActive(building);
        if (hintText is not null && building)
            hintText.text = Prompts.BuildHint(Controls.Glyphs.For(Game, Controls.PlayAction.Build), Controls.Glyphs.For(Game, Controls.PlayAction.Cancel));
        var input = Input.Of(Game);
        if (_holdFire && !input.GetPointerButton(PointerButton.Left)) _holdFire = false;
        var pointer = input.PointerPosition;
        if (!building || Time.Scale <= 0)
        {
            _tracking = false;
            return;
        }
        bool moved = _tracking && Vector2.DistanceSquared(pointer, _last) > 0.25f;
        _last = pointer;
        _tracking = true;
        bool overUi = UiSystem.Of(Game).HitTest(pointer, out _) is not null;
        if (moved && !overUi && input.Touches.Count == 0) FacePointer(pointer);
        bool click = input.GetPointerButtonDown(PointerButton.Left) && !overUi && input.Touches.Count == 0;
        if (click) _holdFire = true;
        if (click || input.GetGamepadButtonDown(GamepadButton.South)) this.Required(build, nameof(build)).Click();
    }

    /// <summary>Turns the pig level towards where the pointer's ray meets the ground at the pig's height.</summary>
    public bool FacePointer(Vector2 pointer)
    {
        var cam = Camera.Main(Game);
        if (cam is null) return false;
        var pig = NeedWithTag(Tags.Character).Transform;
        var ray = cam.ScreenPointToRay(pointer);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return false;
        float t = (pig.Position.Y - ray.Origin.Y) / ray.Direction.Y;
        if (!(t > 0)) return false;
        var at = ray.Origin + ray.Direction * t;
        var d = new Vector3(at.X - pig.Position.X, 0, at.Z - pig.Position.Z);
        if (d.LengthSquared() < MinReach * MinReach) return false;
        pig.LookAlong(d);
        return true;
    }
}
