using System.Numerics;
using PigSiege.Content;
using PigSiege.Content.Tuning;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Player;
using PigSiege.Weapons;

namespace PigSiege.Bench;

/// <summary>
/// Holds the real level at a fixed load: a crowd of zombies chasing the pig as it runs a wide circle,
/// devils standing about the yard and firing at it, and the pig's bullets in flight. The pig cannot die and the pistol does no damage, so
/// the load stays put for as long as it is measured.
/// </summary>
public sealed class LevelLoad
{
    private readonly Game _game;
    private readonly int _enemies, _bullets, _devils;
    private readonly bool _circling;
    private readonly Random _rng = new(5);
    private readonly List<SceneObject> _flying = new();

    /// <summary>The sim's load: 60 zombies, 50 bullets, 20 devils, the pig running its circle.</summary>
    public static LevelLoad Sim(Game game) => new(game, 60, 50, devils: 20, circling: true);

    /// <summary>A crowd of <paramref name="enemies"/> zombies; devils and the pig's running circle only when asked for.</summary>
    public LevelLoad(Game game, int enemies = 80, int bullets = 50, int devils = 0, bool circling = false)
    {
        _game = game;
        _enemies = enemies;
        _bullets = bullets;
        _devils = devils;
        _circling = circling;
    }

    /// <summary>Radians per second the pig's running direction turns.</summary>
    public const float CircleRate = 0.45f;

    /// <summary>Devil bullets in flight now.</summary>
    public int DevilShots => _game.CountWithTag(Tags.DevilAttack);

    /// <summary>Tops the crowd and the bullets up; call once per frame before the game's frame.</summary>
    public void Keep(Game _)
    {
        var game = _game;
        // Until the level has loaded, "Character" is the menu's tester stand (a scene load happens at the end
        // of the frame it was asked in): only the level's pig is looked after.
        if (game.FindWithTag(Tags.Character) is not { } pig || pig.Get<JoystickPlayerExample>() is not { } controller) return;
        if (game.Find(Names.Spawners)?.Get<Enemies.SpawnEnemy>() is { } spawner) spawner.max3 = true;
        controller.currentHealth = 1_000_000;
        if (_circling)
        {
            // The pig runs a wide circle, so the crowd strings out behind it and the devils get lines of fire.
            float turn = (float)game.Time.Now * CircleRate;
            var input = Input.Of(game);
            input.SetGamepadConnected(true);
            input.SetGamepadStick(GamepadStick.Left, new Vector2(MathF.Cos(turn), MathF.Sin(turn)));
        }
        if (game.FindWithTag(Tags.Gun)?.Get<GunProperties>() is { } gun) gun.damage = 0;
        var templates = Templates.Of(game);
        for (int i = game.CountWithTag(Tags.Enemy); i < _enemies; i++)
        {
            var t = templates.Zombies.Ordinary[_rng.Next(templates.Zombies.Ordinary.Length)];
            float a = (float)(_rng.NextDouble() * Math.PI * 2);
            var at = pig.Transform.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (60 + (float)_rng.NextDouble() * 120);
            at = Vector3.Clamp(at, new Vector3(-240, 1, -30), new Vector3(240, 1, 470));
            game.Instantiate(t, at, Quaternion.Identity);
        }
        for (int i = game.CountWithTag(Tags.Devil); i < _devils; i++)
        {
            var t = i % 4 == 0 ? templates.Devils.Fat : templates.Devils.Devil;
            float a = (float)(_rng.NextDouble() * Math.PI * 2);
            var at = pig.Transform.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (60 + (float)_rng.NextDouble() * 100);
            at = Vector3.Clamp(at, new Vector3(-240, 0, -30), new Vector3(240, 0, 470));
            float height = (i % 4 == 0 ? DevilTuning.Fat : DevilTuning.Devil).OriginHeight;
            // Devils hold their ground about the yard: walking, they would trail behind the zombies that
            // chase the pig, and the zombies would stand in every line of fire.
            game.Instantiate(t, at + new Vector3(0, height, 0), Quaternion.Identity).Need<PathAgent>().canMove = false;
        }
        _flying.RemoveAll(static b => b.IsDestroyed);
        // Bullets start all over the map, so most are in flight and some strike the crowd, as in play;
        // fired from inside the crowd they would strike at once and the load would be all instancing.
        while (_flying.Count < _bullets)
        {
            float a = (float)(_rng.NextDouble() * Math.PI * 2);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var from = new Vector3(-230 + 460 * (float)_rng.NextDouble(), 4, -20 + 480 * (float)_rng.NextDouble());
            var b = game.Instantiate(templates.Guns.PistolBullet, from, MathX.LookRotation(dir));
            b.Need<RigidBody>().AddForce(dir * WeaponTuning.Pistol.Force);
            game.Destroy(b, 4f);
            _flying.Add(b);
        }
    }

    /// <summary>Four walls standing round the pig, 40 out each way, and the graph scanned with them.</summary>
    public static void FourWalls(Game game)
    {
        var pig = game.NeedWithTag(Tags.Character).Transform.Position;
        var wall = Templates.Of(game).Building.Wall;
        for (int i = 0; i < 4; i++)
        {
            var yaw = i * 90f;
            var dir = Vector3.Transform(MathX.Forward, MathX.Euler(0, yaw, 0));
            var at = pig + dir * 40f;
            var w = game.Instantiate(wall, new Vector3(at.X, pig.Y - Building.building.PlacedDrop, at.Z), MathX.Euler(0, yaw + 90, 0));
            w.Need<BoxCollider>().isTrigger = false;
        }
        Navigation.Of(game).Scan();
    }
}
