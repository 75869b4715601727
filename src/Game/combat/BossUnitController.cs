using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Combat;

/// <summary>A boss: an enemy that is a player character, sized up, with its own stat record; its fighting builds on this.</summary>
public class BossUnitController : EnemyUnitController
{
    public bool spawnIntro;

    public override bool IsBossUnit() => true;

    public void InitializeBossStats(BossCharacterStatData stats, float levelFactor, int rating, int playerRating)
    {
        _id = PlayerCharacterDataList.GetCharacterID(stats.ID);
        InitializeEnemyStats(stats, levelFactor, rating, playerRating);
    }

    public override void IntroSpawn() => spawnIntro = true;

    public override void UpdateSpawn()
    {
        spawnIntro = true;
        base.UpdateSpawn();
    }
}
