#pragma warning disable CS8981 // the game's content names this component in lower case
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Player;

/// <summary>
/// A desktop test controller: W, A, S and D move its object along the movement stick's axes (W is -x,
/// D is +z) and set the pig's "CanRun", which it never clears.
/// </summary>
public class characterwasd : Component
{
    public float speed = 20;

    protected override void OnFrame()
    {
        var pig = NeedWithTag(Tags.Character);
        var anim = pig.Get<Animator>() ?? pig.GetInChildren<Animator>() ?? throw new MissingContentException($"not found: Animator on {pig}");
        var input = Input.Of(Game);
        var p = Transform.Position;
        float step = speed * Time.Delta;
        if (input.GetKey(Key.S)) { p.X += step; anim.SetBool(AnimParams.CanRun, true); }
        if (input.GetKey(Key.W)) { p.X -= step; anim.SetBool(AnimParams.CanRun, true); }
        if (input.GetKey(Key.D)) { p.Z += step; anim.SetBool(AnimParams.CanRun, true); }
        if (input.GetKey(Key.A)) { p.Z -= step; anim.SetBool(AnimParams.CanRun, true); }
        Transform.Position = p;
    }
}
