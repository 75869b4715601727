/*
 * Turns the adventure list in the JSON source into campaign data: one record per adventure, plus
 * generated missions for those not marked hand-written. Build walks the adventures in order, has
 * Adventure make the map record, then calls Mission once for each mission name in that record.
 * Mission draws seeds, lets MissionData expand them into scenarios and adds a Story to each
 * scenario. Names, titles and story lines go into the shared text table, and the data keeps only
 * their keys. Mission reads BalanceData, so LoadBalance or an equivalent load has to come before
 * Build.
 */
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;
using Qorvanguard.Game.Player;

namespace Qorvanguard.Tools.ContentGen;

/// <summary>
/// The campaign: the adventure list from content/source/adventures.json, and the story missions of every adventure
/// not marked hand-written, expanded from seeds by the game's own scenario generator. It needs the balance data
/// of the run loaded (rosters and environments), so it runs after they are written.
/// </summary>
public sealed class AdventureGenerator(JsonElement source, IReadOnlyList<ContentSources.SceneRow> scenes,
    IReadOnlyList<PlayerCharacterStatData> players, LocalisationTable texts)
{
    /// <summary>
    /// One random sequence serves the whole campaign, so an added, removed or reordered draw
    /// changes everything generated after it, later adventures included.
    /// </summary>
    readonly SeededRandom rng = new((ulong)source.GetProperty("seed").GetInt32());

    static List<string> Strings(JsonElement e) => e.EnumerateArray().Select(x => x.GetString()!).ToList();

    public (AdventureDataList list, List<(string path, MissionData mission)> missions) Build()
    {
        var list = new AdventureDataList();
        var missions = new List<(string, MissionData)>();
        // The position in the source array becomes the territory number, the text key number and
        // the scale for income and enemy levels, so reordering the source changes all of these.
        // Hand-written adventures advance it too.
        int index = 0;
        foreach (var a in source.GetProperty("adventures").EnumerateArray())
        {
            var adventure = Adventure(a, index);
            list.AddAdventure(adventure);
            // A missing handWritten flag counts as false. A hand-written adventure still enters
            // the list but makes no random draws and adds no mission texts.
            if (!(a.TryGetProperty("handWritten", out var hw) && hw.GetBoolean()))
                for (int m = 0; m < adventure.Missions.Count; m++)
                    missions.Add(("Configs/Adventures/" + adventure.ID + "/" + adventure.Missions[m], Mission(a, index, m, adventure.Missions.Count)));
            index++;
        }
        return (list, missions);
    }

    AdventureData Adventure(JsonElement a, int index)
    {
        int n = a.GetProperty("missions").GetInt32();
        var unlock = a.GetProperty("unlock");
        int u0 = unlock[0].GetInt32(), u1 = unlock[1].GetInt32();
        string key = $"k_ADV_{index + 1:00}_NAME";
        texts.Add(key, a.GetProperty("name").GetString()!);
        var territory = (eTerritories)index;
        var adjacent = a.GetProperty("adjacent").EnumerateArray().Select(x => (eTerritories)x.GetInt32()).ToList();
        // Income grows with the index: at index 4 the caps are 2500 coins and 9 gems, and the
        // upper threshold yields 1 + 4 / 4 = 2 gems. Only neighbours with a higher territory
        // number count as ones to unlock, and only the first adventure starts unlocked.
        var adventure = new AdventureData
        {
            ID = a.GetProperty("id").GetString()!,
            Name = key,
            Map = a.GetProperty("map").GetString()!,
            Area = a.GetProperty("area").GetString()!,
            bonusSupport = (eBonusType)a.GetProperty("bonus").GetInt32(),
            maxIncome = new MaxIncomeDetails { MaxCoins = 500 * (index + 1), MaxGems = 5 + index },
            IncomeThresholds =
            [
                // Per held node and per so many minutes: below half the territory, gold only; above it, more gold and a few gems.
                new IncomeThreshold { Limit = 50, NodeIncomeDetails = new IncomeCls { coins = 20 * (index + 1), coinsGenMins = 60, gems = 0, gemsGenMins = 60 } },
                new IncomeThreshold { Limit = 100, NodeIncomeDetails = new IncomeCls { coins = 40 * (index + 1), coinsGenMins = 60, gems = 1 + index / 4, gemsGenMins = 120 } },
            ],
            Territory = new TerritoryData
            {
                m_Territory = territory,
                m_UnlockNodeCount = a.GetProperty("unlockNodes").GetInt32(),
                m_TotalNodeCount = n,
                m_AdjacentTerritories = adjacent,
                m_AdjacentTerritoriesToUnlock = adjacent.Where(t => t > territory).ToList(),
                m_TerritoryStatus = index == 0 ? eStatus.UNLOCKED : eStatus.LOCKED,
                m_TerritoryRulers =
                [
                    new TerritoryCaptured
                    {
                        // The ruling faction starts out holding all n nodes. These enum casts are
                        // unchecked, so a wrong number in the source passes without an error.
                        FactionID = (eFactionNames)a.GetProperty("faction").GetInt32(),
                        ID = territory,
                        leader = Leader((GroupType)a.GetProperty("group").GetInt32()),
                        nodesCaptured = Enumerable.Range(0, n).Select(i => (eNodes)i).ToList(),
                        m_PercentageCaptured = 100f,
                    },
                ],
            },
        };
        for (int m = 0; m < n; m++)
        {
            adventure.Missions.Add($"Mission_{m + 1:00}");
            // Levels run from u0 to u1 in truncated integer steps: 3 to 8 over four missions gives
            // 3, 4, 6, 8. Math.Max avoids a division by zero when there is one mission, which then
            // gets u0.
            adventure.UnlockLevel.Add(u0 + (u1 - u0) * m / Math.Max(1, n - 1));
            // x runs evenly from 0.1 to 0.9 while y follows a sine between 0.2 and 0.8; the index
            // shifts its phase so that the paths differ between adventures.
            float x = 0.1f + 0.8f * m / Math.Max(1, n - 1);
            float y = 0.5f + 0.3f * MathF.Sin(m * 1.3f + index);
            adventure.MapNodes.Add(new Vector2Data(MathF.Round(x, 3), MathF.Round(y, 3)));
        }
        return adventure;
    }

    List<PlayerCharacterStatData> OfGroup(GroupType group) => players.Where(p => p.Group == group).ToList();

    /// <summary>
    /// Takes the first character of the group in roster order; DefaultIfEmpty supplies value 0, so
    /// First does not throw for a group with no characters.
    /// </summary>
    ePlayerCharacter Leader(GroupType group) => OfGroup(group).Select(p => p.CharID).DefaultIfEmpty((ePlayerCharacter)0).First();

    MissionData Mission(JsonElement a, int adv, int m, int n)
    {
        var group = (GroupType)a.GetProperty("group").GetInt32();
        var rating = a.GetProperty("rating");
        int r0 = rating[0].GetInt32(), r1 = rating[1].GetInt32();
        int target = r0 + (r1 - r0) * m / Math.Max(1, n - 1);
        // Every third mission and the last are boss missions: with eight missions, m = 2, 5 and 7.
        bool bossMission = m == n - 1 || m % 3 == 2;
        int count = m == n - 1 ? 3 : 1 + rng.Next(2);
        var groupScenes = scenes.Where(s => s.Group == group).ToList();
        // Filtering by the enemy stats keeps a seed from naming a weapon for which the group has
        // no enemies. The alternative list also admits weapon value 0.
        var weapons = Enumerable.Range(1, 6).Select(w => (WeaponType)w).Where(w => BalanceData.EnemyStats!.GetGroup(group, w).Count > 0).ToList();
        var alts = Enumerable.Range(0, 7).Select(w => (WeaponType)w).Where(w => BalanceData.EnemyStats!.GetGroup(group, w).Count > 0).ToList();
        var bosses = OfGroup(group);

        var seeds = new List<ScenarioSeedData>();
        for (int s = 0; s < count; s++)
        {
            bool boss = bossMission && s == count - 1 && bosses.Count > 0;
            // Ratings climb by 2 per scenario and end on the target: 16, 18, 20 for a target of 20
            // and three scenarios. The initialisers run in written order, so moving the three
            // picks changes the output.
            var seed = new ScenarioSeedData(0)
            {
                Rating = Math.Max(1, target - 2 * (count - 1 - s)),
                Weapon = rng.Pick(weapons),
                WeaponAlt = rng.Pick(alts),
                Group = group,
                Scene = rng.Pick(groupScenes).Scene,
            };
            if (boss)
            {
                seed.CharID = rng.Pick(bosses).CharID;
                seed.CharLevel = 1 + 2 * adv + m / 3;
            }
            seeds.Add(seed);
        }
        var mission = new MissionData();
        // The mask keeps 31 bits, so the cast gives a number that is not negative.
        int number = (int)(rng.NextUInt64() & 0x7FFFFFFF);
        if (!mission.Generate(new MissionSeedData(number) { Scenarios = seeds }))
            throw new InvalidDataException($"adventure {adv} mission {m}: a seed yields no fight");

        var first = mission.Scenarios[0];
        // The title and location come from the first scenario alone. First throws if its scene has
        // no row in the scene list.
        var place = scenes.First(s => string.Equals(s.Scene, first.Scene, StringComparison.OrdinalIgnoreCase));
        string title = $"k_MISSION_A{adv + 1:00}_M{m + 1:00}_TITLE";
        var titles = Strings(source.GetProperty("titles"));
        // The title choice rotates without a random draw: adv 2, m 1 and ten titles pick index 7.
        texts.Add(title, string.Format(titles[(m + 3 * adv) % titles.Count], place.English));
        mission.Name = title;
        mission.LocationName = "k_ENV_" + place.Scene.ToUpperInvariant();
        var objectives = Strings(source.GetProperty("objectives"));
        // Position gives the objectives their meaning: entries 0 to 2 serve ordinary missions, 3
        // and 4 boss missions, so the list needs at least five.
        mission.ObjectiveKey = bossMission ? objectives[3 + rng.Next(2)] : objectives[rng.Next(3)];
        mission.Rewards = new MissionRewards { Chest = m == n - 1 ? eChestType.TERRITORY_CHEST : eChestType.BRONZE, ChestRewards = [], Rewards = [] };
        for (int s = 0; s < mission.Scenarios.Count; s++)
        {
            var sc = mission.Scenarios[s];
            // The loop below calls LevelEnemy 2 * adv + m / 3 times per wave, six for adv 2 and m
            // 7. It shares its formula with the boss's CharLevel, so change both together.
            sc.Energy = 1 + adv / 3;
            // Generated enemies start at level 1; the campaign's later fights field stronger ones.
            for (int up = 1; up < 1 + 2 * adv + m / 3; up++)
                foreach (var w in sc.Waves) w.LevelEnemy();
            sc.Story = Story(sc, adv, m, s);
        }
        return mission;
    }

    /// <summary>
    /// Writes two lines, the player's and then the reply. Without a boss the speaker is the first
    /// enemy of the first wave, so that wave must have one.
    /// </summary>
    List<ScenarioStoryData> Story(ScenarioData scenario, int adv, int m, int s)
    {
        string Key(int line) => $"k_STORY_A{adv + 1:00}_M{m + 1:00}_S{s + 1}_{line}";
        var boss = scenario.GetBoss();
        var lines = new List<ScenarioStoryData>();
        var player = new ScenarioStoryData(ScenarioStoryData.StoryType.PLAYER) { EnemyType = ScenarioStoryData.StoryEnemyType.PLAYER, Text = Key(1) };
        texts.Add(player.Text, rng.Pick(Strings(source.GetProperty("storyPlayer"))));
        lines.Add(player);
        var enemyKind = boss != ePlayerCharacter.None ? ScenarioStoryData.StoryType.BOSS : ScenarioStoryData.StoryType.ENEMY;
        var enemy = new ScenarioStoryData(enemyKind)
        {
            EnemyType = ScenarioStoryData.StoryEnemyType.ENEMY,
            Enemy = boss != ePlayerCharacter.None ? EnumNames<ePlayerCharacter>.Name(boss) : scenario.Waves[0].Enemies[0].Config,
            Text = Key(2),
        };
        texts.Add(enemy.Text, rng.Pick(Strings(source.GetProperty(boss != ePlayerCharacter.None ? "storyBoss" : "storyEnemy"))));
        lines.Add(enemy);
        return lines;
    }

    /// <summary>Loads the balance data just written, through a headless engine over the content folder.</summary>
    public static EngineHost LoadBalance(string contentRoot)
    {
        // The process id in the folder name keeps runs going on at the same time apart.
        var data = Path.Combine(Path.GetTempPath(), "qv-contentgen-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        var host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = data, ContentRoot = contentRoot });
        BalanceData.LoadAll();
        return host;
    }
}
