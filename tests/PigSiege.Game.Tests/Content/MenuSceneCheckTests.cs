/*
 * Builds the menu headless and checks it in three ways: objects found by name, references wired
 * between components, and what a map button hands over to the level. Menu() gives each menu test
 * its own host after three frames. The map button test follows one copy from its creation as a
 * persistent object to its place in the loaded level. The last test starts the level directly and
 * checks that its exits and its pig share one ad glue.
 */
using PigSiege.Content;
using PigSiege.Content.Maps;
using PigSiege.Content.Menu;
using PigSiege.Enemies;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Progression;
using PigSiege.Services;

namespace PigSiege.Tests.Content;

/// <summary>Holds the menu's content to the names and components its code relies on, and both map buttons to what they carry.</summary>
public class MenuSceneCheckTests
{
    /// <summary>
    /// The caller disposes the host. Three frames pass before it is returned, so lookups run on a
    /// scene that has already been updated.
    /// </summary>
    private static HeadlessHost Menu()
    {
        var host = new HeadlessHost(new GameOptions { Seed = 3 });
        GameContent.Start(host.Game);
        host.Frames(3);
        return host;
    }

    [Theory]
    [InlineData(Names.Background)]
    [InlineData(Names.MainCharacter)]
    [InlineData(MenuButtons.PlayName)]
    [InlineData(MenuButtons.QuitName)]
    [InlineData(MenuButtons.Map1Name)]
    [InlineData(MenuButtons.Map2Name)]
    [InlineData(MenuButtons.SettingsName)]
    [InlineData(MenuButtons.RotationName)]
    [InlineData(MenuButtons.HighscoreName)]
    [InlineData(MenuButtons.ShopSlotName)]
    [InlineData(MenuAds.ObjectName)]
    public void Menu_has_every_object_the_code_and_the_shop_find_by_name(string name)
    {
        using var host = Menu();
        Assert.NotNull(host.Game.Find(name));
        Assert.Equal(SceneNames.Menu, host.Game.Scenes.Active.Name);
        Assert.Equal(0, host.Game.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void Menu_carries_its_components_wired()
    {
        using var host = Menu();
        var g = host.Game;
        var menu = g.Need("MainMenu").Need<MainMenu>();
        Assert.NotNull(menu.checkboximggunrotation);
        Assert.NotNull(g.Need(MenuButtons.HighscoreName).Need<highscore>().text);
        Assert.NotNull(g.Need(MenuButtons.Map2Name).Get<UnlockMap>());
        var manager = g.FindObjectOfType<buttonmanager>()!;
        // Compared in sequence: Map1 must come before Map2 in btns, not merely be present.
        Assert.Equal([MenuButtons.Map1Name, MenuButtons.Map2Name], manager.btns.Select(b => b!.Name).ToArray());
        var d = g.Need("Menu Music").Need<ddol>();
        Assert.NotNull(d.backgroundSlider);
        Assert.True(d.backgroundAudio!.isMusic);
        Assert.NotNull(g.Need("ButtonClick").Need<buttonsounds>());
        Assert.NotNull(g.FindObjectOfType<Networkhudsize>());
        Assert.NotNull(g.FindObjectOfType<lobbyManager>());
        var bg = g.Need("Main Camera").Need<background>();
        Assert.True(bg.mainCamera!.orthographic);
        // The sprite is looked for on the first child of each level, so another child placed
        // before it would fail here.
        Assert.All(bg.levels, l => Assert.True(l!.Child(0).Get<SpriteRenderer>() is { sprite: not null }));
        Assert.NotNull(g.Need("MenuCanvas").Get<FocusScope>());
    }

    [Theory]
    [InlineData(MenuButtons.Map1Name)]
    [InlineData(MenuButtons.Map2Name)]
    public void Each_map_button_carries_a_whole_map_into_the_level(string button)
    {
        using var host = Menu();
        var g = host.Game;
        var select = g.Need(button).Need<selectmap>();
        Assert.NotNull(select.adglue);
        Assert.NotNull(select.text);
        var template = select.buttonmap!;
        Assert.True(template.IsTemplate);

        // Runs half a second past buttonmanager.Hold before the button's action is called
        // directly.
        host.Seconds(buttonmanager.Hold + 0.5f);
        select.noad();
        // No frame has run since noad(), so the copy is caught in its passing state: a root of the
        // persistent scene, marked persistent and inactive. Two frames later it must have survived
        // the load and lost the persistent mark.
        var copy = Assert.Single(g.Scenes.Persistent.Roots, r => r.Get<MapGraph>() is not null);
        Assert.Equal(template.Name + "(Clone)", copy.Name);
        Assert.True(copy.Persistent);
        Assert.False(copy.ActiveSelf);
        host.Frames(2);
        Assert.Equal(SceneNames.Level, g.Scenes.Active.Name);
        Assert.False(copy.IsDestroyed);
        Assert.False(copy.Persistent);
        var spawners = g.Need(Names.Spawners);
        // Sharing a root with the copy proves that the spawner found by name belongs to the
        // carried map, not to another one built by the level.
        Assert.Same(copy, spawners.Root);
        Assert.NotNull(spawners.Get<SpawnEnemy>());
        Assert.NotNull(spawners.Get<Difficulty>());
        Assert.Contains(copy.SelfAndDescendants(), o => o.Tag == Tags.Ground);
    }

    [Fact]
    public void The_level_has_its_ways_out_and_its_own_ad_glue()
    {
        var host = new HeadlessHost(new GameOptions { Seed = 3 });
        using var _ = host;
        GameContent.Start(host.Game, 1);
        host.Frames(3);
        var g = host.Game;
        var glue = g.Need(MenuAds.ObjectName).Need<admanager>();
        // Same instance, not just any admanager: the pig and the way out to the menu must both
        // hold the one found by name in the level.
        Assert.Same(glue, g.NeedWithTag(Tags.Character).Need<JoystickPlayerExample>().adglue);
        Assert.Same(glue, g.Need("ToMainMenu").Need<gotomainmenu>().rewad);
        Assert.NotNull(g.Need(Names.CharacterVariant).Get<musicsettings>());
        Assert.NotNull(g.Need("Pause").Get<AutoPause>());
    }
}
