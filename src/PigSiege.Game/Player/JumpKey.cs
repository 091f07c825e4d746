using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>Space presses the sandbox's jump button, for trying it on a keyboard.</summary>
public class JumpKey : Component
{
    public Button? button;

    protected override void OnFrame()
    {
        if (Input.Of(Game).GetKeyDown(Key.Space)) this.Required(button, nameof(button)).Click();
    }
}
