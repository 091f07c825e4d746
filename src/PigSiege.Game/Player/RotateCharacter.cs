using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Shop;

namespace PigSiege.Player;

/// <summary>
/// On a pig skin. In the menu the player turns it by dragging it (mouse or finger) or with the gamepad's
/// right stick while the shop has the focus. In the level, in its first physics step, it hangs itself on
/// the pig as its visible skin and parks a copy that carries the skin back to the menu.
/// </summary>
public class RotateCharacter : Component
{
    public float rotSpeed = 450;

    public const float DegreesPerUnit = 0.017453292f;
    /// <summary>"Mouse X" units per second the gamepad's full right stick stands for.</summary>
    public const float StickUnitsPerSecond = 20f;
    public const float StickDeadZone = 0.2f;
    public static readonly Vector3 ParkedAt = new(100, 1000, 100);
    public static readonly Vector3 OnPigEuler = new(0, -90, 0);

    [NotCopied] private bool _mouseDrag;
    [NotCopied] private int _touchId = -1;

    protected override void OnStarted() => DragStep(Input.Of(Game).GetAxis("Mouse X"));

    /// <summary>Turns the skin about its own up axis by the pointer's horizontal movement.</summary>
    public void DragStep(float mouseX)
    {
        if (!Enabled) return;
        Transform.RotateAround(MathX.Up, -(mouseX * rotSpeed * DegreesPerUnit));
    }

    protected override void OnFrame()
    {
        if (Game.Scenes.Active.Name == SceneNames.Level) return;
        var input = Input.Of(Game);
        if (input.GetPointerButtonDown(PointerButton.Left)) _mouseDrag = Hits(input.PointerPosition);
        if (!input.GetPointerButton(PointerButton.Left)) _mouseDrag = false;
        foreach (var t in input.Touches)
        {
            if (t.Phase == TouchPhase.Began && _touchId < 0 && Hits(t.Position)) _touchId = t.Id;
            if (t.Id != _touchId) continue;
            if (t.Phase == TouchPhase.Ended) _touchId = -1;
            else if (t.Phase == TouchPhase.Moved) DragStep(t.Delta.X * input.PointerAxisScale);
        }
        if (_mouseDrag && _touchId < 0) DragStep(input.GetAxis("Mouse X"));
        float stick = input.GetStick(GamepadStick.Right).X;
        if (MathF.Abs(stick) >= StickDeadZone && ShopHasFocus())
            DragStep(stick * StickUnitsPerSecond * Time.Delta);
    }

    private bool ShopHasFocus() =>
        Game.Service<UiNavigation>()?.Scope is { } scope && scope.Object.Has<ShopManagerScript>();

    /// <summary>Whether the pointer at <paramref name="screen"/> is on this skin's collider.</summary>
    private bool Hits(Vector2 screen)
    {
        var cam = Engine.Rendering.Camera.Main(Game);
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(screen);
        return Physics.Raycast(Game, ray.Origin, ray.Direction, cam.farClip, Physics.DefaultMask, out var hit)
            && IsSelfOrBelow(hit.Object);
    }

    private bool IsSelfOrBelow(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == Object) return true;
        return false;
    }

    protected override void OnStep()
    {
        if (Game.Scenes.Active.Name != SceneNames.Level) return;
        Need<BoxCollider>().Enabled = false;

        var holder = Need(Names.PlayerScaleHelp);
        Transform.Position = Need(Names.CharacterVariant).Transform.Position;
        Transform.SetParent(holder.Transform);
        // The pig's controller drives the first model below the holder, and its hit flash the one tagged
        // "Playerskin": the skin takes that place and the level's own model steps aside.
        Transform.SetAsFirstSibling();
        for (int i = 1; i < holder.ChildCount; i++)
        {
            var other = holder.Child(i);
            if (other.CompareTag(Tags.Playerskin)) other.SetActive(false);
        }
        Transform.LocalScale = Vector3.One;
        Transform.Rotation = MathX.Euler(OnPigEuler);

        var pig = NeedWithTag(Tags.Character);
        (pig.Get<Animator>() ?? pig.GetInChildren<Animator>() ?? throw new MissingContentException($"not found: Animator on {pig}"))
            .SetBool(AnimParams.CanRun, true);

        Need<Animator>().Enabled = true;
        Enabled = false;

        ParkedCopies.RemoveAll(Game);
        var copy = Instantiate(Object, Transform.Position, Quaternion.Identity);
        copy.Transform.Position = ParkedAt;
        copy.Need<Animator>().Enabled = false;
        copy.Need<dontdestroyintestscene>().Enabled = true;
    }
}
