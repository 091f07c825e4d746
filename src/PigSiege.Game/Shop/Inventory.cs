using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Shop;

/// <summary>Shows a bought item's head at its place when it starts.</summary>
public class Inventory : Component
{
    public TestSerialize? tS;
    public SceneObject? head1;
    public SceneObject? Bobject1;

    protected override void OnStarted()
    {
        tS = NeedWithTag(Tags.Item).Need<TestSerialize>();
        if (!tS.Bought) return;
        var place = this.Required(Bobject1, nameof(Bobject1));
        Instantiate(this.Required(head1, nameof(head1)), place.Transform.Position, place.Transform.Rotation);
    }
}
