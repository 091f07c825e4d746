/*
 * Each frame the followed object's world position is projected through the main camera and scaled
 * to the panel, so the bar tracks both object and camera movement.
 */
using System.Numerics;
using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>A screen-space bar kept over a scene object.</summary>
public class HealthBar : Component
{
    public Vector2 positionCorrection = new(0, 100);
    public UiRect? targetCanvas;
    public UiRect? healthBar;
    public SceneObject? objectToFollow;

    public void SetHealthBarData(SceneObject follow, UiRect panel)
    {
        targetCanvas = panel;
        healthBar = Need<UiRect>();
        objectToFollow = follow;
        // Placed before it is activated, so the bar does not first show at its old spot.
        Reposition();
        Object.SetActive(true);
    }

    public void OnHealthChanged(float healthFill) =>
        this.Required(healthBar, nameof(healthBar)).Object.Need<Image>().fillAmount = healthFill;

    protected override void OnFrame() => Reposition();

    private void Reposition()
    {
        var follow = this.Required(objectToFollow, nameof(objectToFollow));
        var cam = Camera.NeedMain(Game);
        var vp = cam.WorldToViewportPoint(follow.Transform.Position);
        var panel = this.Required(targetCanvas, nameof(targetCanvas));
        var size = new Vector2(panel.Width, panel.Height);
        // Subtracting half the size moves the origin from the viewport's corner to the panel's
        // middle: at width 800, vp.X 0.75 gives 600 - 400 = 200.
        this.Required(healthBar, nameof(healthBar)).anchoredPosition =
            new Vector2(vp.X * size.X - size.X * 0.5f, vp.Y * size.Y - size.Y * 0.5f);
    }
}
