using LastLine.Data;
using LastLine.Tests.Harness;

namespace LastLine.Tests.Balance;

/// <summary>The policy's weapon choice: the gun a sensible player would wear, with the game's own tables.</summary>
public sealed class ProgressionPolicyWeaponTests
{
    [Theory]
    // a high-level hero's own attack is most of every bullet: the meteors' blasts still outweigh a faster plain gun
    [InlineData(10053, 5, 10012, 4, 61, 11)]
    [InlineData(10051, 4, 10012, 4, 60, 11)]
    // at the start the faster gun beats the starter pistol
    [InlineData(10012, 1, 10011, 1, 1, 1)]
    // a level more of the same gun is always better
    [InlineData(10012, 5, 10012, 4, 80, 15)]
    [InlineData(10033, 2, 10033, 1, 10, 3)]
    // the fire line burns only what reaches the muzzle, and a hero on the move keeps the enemies away
    [InlineData(10053, 1, 10052, 1, 9, 2)]
    public void The_policy_wears_the_stronger_gun(int better, int betterLevel, int worse, int worseLevel, int playerLevel, int chapter)
    {
        TestAssets? assets = null;
        using var h = new GameHarness(beforeBoot: _ => assets = ScriptedPlayer.StandIns());
        using var _a = assets;
        h.BootToGame();
        float Worth(int id, int level) => ProgressionPolicy.Worth(new EquipSaveData(id, level), playerLevel, chapter);
        Assert.True(Worth(better, betterLevel) > Worth(worse, worseLevel),
            $"{better} Lv{betterLevel}: {Worth(better, betterLevel)}, {worse} Lv{worseLevel}: {Worth(worse, worseLevel)}");
    }
}
