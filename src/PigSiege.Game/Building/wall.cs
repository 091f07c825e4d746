#pragma warning disable CS8981 // the game's content names this component in lower case
using System.Collections;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Building;

/// <summary>
/// On the walls slot it keeps and shows the stock of walls; on every wall it is the wear: each hit by a
/// devil's bullet or a "bullet 1" copy, and every 2 s of a cut-off zombie's bites, thins the wall by one
/// along its x axis, at 4.1 or less it shows red, and at 4.0 or less it breaks and the path graph is
/// rescanned so the horde walks through the gap.
/// </summary>
public class wall : Component, IContactListener, ITriggerListener
{
    public bool colorplace;
    public building? obc;
    public bool can;
    public Image? WallImage;
    public int wallscount;
    public Label? text;
    public bool graphscan;
    public SceneObject? button;

    /// <summary>At or below this thickness a wall is worn and shows red.</summary>
    public const float WornScale = 4.1f;
    /// <summary>At or below this thickness a wall breaks.</summary>
    public const float BrokenScale = 4.0f;

    /// <summary>Set when the wall breaks, so a second hit in the same step neither scans nor counts again.</summary>
    [NotCopied] public bool broken;
    /// <summary>Seconds of cut-off zombies' contact since the last bite.</summary>
    [NotCopied] public float bitten;

    protected override void OnStep()
    {
        if (wallscount >= 1) this.Required(text, nameof(text)).SetNumber(wallscount);
    }

    /// <summary>Cancels build mode; the preview goes at once and the stock stays.</summary>
    public void Onclick() => CancelBuildMode(Game);

    /// <summary>Whites out every wall that is not worn, after overlap colours were left behind.</summary>
    public void Colorfix()
    {
        foreach (var w in Game.FindAll<wall>())
            if (w.Transform.LocalScale.X >= WornScale && w.Get<MeshRenderer>() is { } r) r.color = Color.White;
    }

    public void OnContactBegin(Contact contact)
    {
        if (contact.Tag != Tags.DevilAttack && contact.Name != Names.Bullet1Clone) return;
        Wear();
    }

    /// <summary>
    /// A zombie that no way leads from to the pig bites the wall it presses on, one wear every
    /// <see cref="Enemies.Zombie.BiteInterval"/> of its contact: walls shut in by a crowd with no devil
    /// among it (or shutting the crowd in) would otherwise hold the wave for good.
    /// </summary>
    public void OnContactStay(Contact contact)
    {
        if (contact.Body?.Object is not { } other || other.Get<PathAgent>() is not { CutOff: true }
            || other.Get<Enemies.Zombie>() is not { alive: true }) return;
        bitten += Time.Delta;
        if (bitten < Enemies.Zombie.BiteInterval) return;
        bitten = 0;
        Wear();
    }

    /// <summary>One hit's wear: thinner by one; red once worn; broken, removed and rescanned at the limit.</summary>
    public void Wear()
    {
        if (broken) return;
        var scale = Transform.LocalScale;
        scale.X -= 1;
        Transform.LocalScale = scale;
        if (scale.X <= BrokenScale)
        {
            broken = true;
            NeedWithTag(Tags.Character).Need<building>().RescanOnceGone(Object);
            Destroy(Object);
            Navigation.Of(Game).Scan();
            BuildStats.Of(Game).WallsBroken++;
            ShakeCamera();
        }
        if (scale.X <= WornScale) Paint(Color.Red);
    }

    public void OnTriggerStay(Collider other)
    {
        if (other.Object.CompareTag(Tags.Wall)) Paint(Color.Red);
    }

    public void OnTriggerEnd(Collider other)
    {
        obc = NeedWithTag(Tags.Character).Need<building>();
        Paint(Color.White);
        if (Transform.LocalScale.X <= WornScale && !obc.onebtnclicked) Paint(Color.Red);
    }

    /// <summary>The same background rescan as build mode's; nothing starts it here.</summary>
    public IEnumerator ScanGraphs()
    {
        var scan = Navigation.Of(Game).BeginScan();
        while (!scan.Advance()) yield return null;
    }

    // A wall coming down is felt: the camera's "shake", which the screen-shake setting may still.
    private void ShakeCamera()
    {
        if (FindWithTag(Tags.MainCamera)?.Get<Animator>() is { } anim && anim.HasParameter(AnimParams.Shake))
            anim.SetTrigger(AnimParams.Shake);
    }

    private void Paint(Color colour)
    {
        if (Get<MeshRenderer>() is { } r) r.color = colour;
    }

    /// <summary>Back to idle on the pig's build mode, the preview removed: the cancel of the walls slot and of the turret slot.</summary>
    internal static void CancelBuildMode(Game game)
    {
        var b = game.NeedWithTag(Tags.Character).Need<building>();
        b.spawnedobj = 0;
        b.build = false;
        b.deletefirstobj = false;
        b.onebtnclicked = false;
        b.buildmode = false;
        b.canplace = true;
        b.RemovePreview();
    }
}

