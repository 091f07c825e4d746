using PigSiege.Content.Tuning;
using PigSiege.Enemies;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Content.Level;

/// <summary>
/// On "Spawners": reads the difficulty once, as the level run starts, and writes its numbers into the
/// enemy templates, the spawner's first wave, the drop table and the pig's fat-zombie touch (the pig's
/// builder gives it the difficulty's health). Every value is set from the tuning's own,
/// never scaled from what an earlier run left, so runs on one game do not drift.
/// </summary>
public class DifficultyStart : Component
{
    protected override void OnCreated()
    {
        var set = RunDifficulty.Chosen(Game);
        RunDifficulty.Of(Game).Begin(set);
        (Game.Service<ILeaderboard>() as LocalLeaderboard)?.UseBoard(set == DifficultyTuning.Normal ? null : set.Key);
        var t = Templates.Of(Game);
        for (int i = 0; i < t.Zombies.Ordinary.Length; i++)
            Zombie(t.Zombies.Ordinary[i], ZombieTuning.Ordinary(i), set, speed: true);
        Zombie(t.Zombies.Fat, ZombieTuning.Fat, set, speed: false);
        Devil(t.Devils.Devil, DevilTuning.Devil, set);
        Devil(t.Devils.Fat, DevilTuning.Fat, set);
        if (t.Devils.Bullet.Get<devilbullet>() is { } bullet)
        {
            bullet.damageLow = Scaled(devilbullet.LowScoreDamage, set.DamageScale);
            bullet.damageHigh = Scaled(devilbullet.HighScoreDamage, set.DamageScale);
        }
        var spawner = Need<SpawnEnemy>();
        spawner.HowManyWillSpawn = set.FirstWaveSpawnCalls;
        spawner.timer = set.FirstWaveDelay;
    }

    protected override void OnStarted()
    {
        var set = RunDifficulty.Of(Game).Current;
        if (FindWithTag(Tags.Character)?.Get<Player.JoystickPlayerExample>() is { } pig)
            pig.fatTouchDamage = Scaled(Player.JoystickPlayerExample.FatZombieDamage, set.DamageScale);
        if (Find(Names.DropRate)?.Get<DropRate>() is not { } drops) return;
        var weights = RunDifficulty.Of(Game).Current.DropWeights;
        if (drops.table2.Length == weights.Length) drops.table2 = [.. weights];
        else Game.Log.Once(LogLevel.Warning, "difficulty-drops", $"difficulty: the drop table has {drops.table2.Length} entries, the difficulty {weights.Length}; kept the table's");
    }

    private static void Zombie(SceneObject template, ZombieKind kind, DifficultySet set, bool speed)
    {
        var z = template.Need<Zombie>();
        z.maxHealth = Scaled(kind.Health, set.EnemyHealthScale);
        z.biteDamage = Scaled(Enemies.Zombie.Bite, set.DamageScale);
        z.fatBiteDamage = Scaled(Enemies.Zombie.FatBite, set.DamageScale);
        if (speed) template.Need<PathAgent>().maxSpeed = kind.Speed * set.SpeedScale;
    }

    private static void Devil(SceneObject template, DevilKind kind, DifficultySet set)
    {
        var ai = template.Need<EnemyAI>();
        ai.maxHealth = Scaled(kind.Health, set.EnemyHealthScale);
        ai.delayInSeconds = kind.ShotDelay * set.ShotDelayScale;
        ai.BulletForce = Scaled(kind.BulletForce, set.BulletSpeedScale);
        template.Need<PathAgent>().maxSpeed = kind.Speed * set.SpeedScale;
    }

    private static int Scaled(int value, float scale) => Math.Max(1, (int)MathF.Round(value * scale));
}
