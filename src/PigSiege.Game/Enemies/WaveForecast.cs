namespace PigSiege.Enemies;

/// <summary>What the spawner's next wave will bring, worked out from its own state; it changes nothing in it.</summary>
public readonly record struct WaveForecast(int Calls, int Zombies, int FatZombies, int Devils, int FatDevils)
{
    /// <summary>
    /// The wave after the current pause: its spawn calls continue from the spawner's count, it is
    /// <see cref="SpawnEnemy.WaveGrowth"/> times the last, and each call follows the spawner's own rules
    /// (and its pending flags) at <paramref name="score"/>, the run score held as it stands now.
    /// </summary>
    public static WaveForecast Next(SpawnEnemy spawner, int score) =>
        Upto(spawner, score, spawner.HowManyWillSpawn * SpawnEnemy.WaveGrowth);

    /// <summary>The calls from the spawner's count up to a wave of <paramref name="size"/>.</summary>
    public static WaveForecast Upto(SpawnEnemy spawner, int score, float size)
    {
        int calls = 0, zombies = 0, fatZombies = 0, devils = 0, fatDevils = 0;
        bool devil = spawner.devilspawn, fatZombie = spawner.fatzombiespawn, fatDevil = spawner.fatdevilspawn;
        bool zombieComes = spawner.zombiespawn && SpawnEnemy.ZombieComes(score);
        // A call is made while the count is below the wave's size; the count rises by one per call.
        for (float n = spawner.spawned; n < size; n += 1)
        {
            calls++;
            if (zombieComes) zombies++;
            if (SpawnEnemy.Flags(SpawnEnemy.DevilCadence, n, score)) devil = true;
            if (devil && score >= SpawnEnemy.DevilCadence.MinScore && spawner.devil is not null) { devils++; devil = false; }
            if (SpawnEnemy.Flags(SpawnEnemy.FatZombieCadence, n, score)) fatZombie = true;
            if (fatZombie && score >= SpawnEnemy.FatZombieCadence.MinScore && spawner.fatzombie is not null) { fatZombies++; fatZombie = false; }
            if (SpawnEnemy.Flags(SpawnEnemy.FatDevilCadence, n, score)) fatDevil = true;
            if (fatDevil && score >= SpawnEnemy.FatDevilCadence.MinScore && spawner.fatdevil is not null) { fatDevils++; fatDevil = false; }
        }
        return new WaveForecast(calls, zombies, fatZombies, devils, fatDevils);
    }
}
