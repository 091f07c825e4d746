using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;

namespace PigSiege.Progression;

/// <summary>Under "THE PIG HAS FALLEN": what dealt the last blow, read from the pig's last hit when the end panel appears.</summary>
public class DeathSubtitle : Component
{
    public Label? text;

    public const string ByZombie = "the zombies got their bacon";
    public const string ByFatZombie = "a fat zombie flattened the bacon";
    public const string ByDevil = "a devil's fireball roasted the bacon";
    public const string ByOther = "the bacon is done for";

    public static string For(HitSource? source) => source switch
    {
        HitSource.Bite => ByZombie,
        HitSource.FatBite or HitSource.FatTouch => ByFatZombie,
        HitSource.DevilBullet => ByDevil,
        _ => ByOther,
    };

    protected override void OnEnabled()
    {
        var pig = FindWithTag(Tags.Character)?.Get<JoystickPlayerExample>();
        this.Required(text, nameof(text)).text = For(pig?.KillingBlow?.Source);
    }
}
