using PigSiege.Engine;

namespace PigSiege.Shop;

/// <summary>An item button's data: the fields of <see cref="Lists"/>, then its picture, place and clicks.</summary>
public class TestSerialize : Component
{
    public Label? text;
    public Button? yourButton;
    public int money1;
    public SceneObject? head;
    public SceneObject? Bobject;
    public bool Bought;
    public bool EnableBuy = true;
    public SceneObject? btnImage;
    public SceneObject? btnPosition;
    public int clickcount;
}
