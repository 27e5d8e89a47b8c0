/*
 * Checks the attack, health and defence that equipment gives, which is the base value times 1.28
 * for each level above the first, and nothing below level 1. The formulas are called directly, the
 * worn total goes through the player record and the packaged tables, and the snapshots are built
 * from rows made in the test. The boss factor is static and would carry over between tests, so the
 * constructor resets Equipment before each one.
 */
using LastLine.Battle;
using LastLine.Data;

namespace LastLine.Tests.Battle;

public sealed class EquipmentTests : GameTestBase
{
    public EquipmentTests() => Equipment.ResetForTests();

    /// <summary>
    /// Level 3 multiplies twice: 10 × 1.28 × 1.28 = 16.384. Levels 0 and -2 give 0, not a value
    /// divided by 1.28.
    /// </summary>
    [Theory]
    [InlineData(10f, 1, 10f)]
    [InlineData(10f, 2, 12.8f)]
    [InlineData(10f, 3, 16.384f)]       // a glove at level 3 with attack 10
    [InlineData(100f, 11, 1180.5916f)]  // the highest level: 1.28^10
    [InlineData(10f, 0, 0f)]
    [InlineData(10f, -2, 0f)]
    [InlineData(0f, 5, 0f)]
    public void The_level_formulas_grow_by_28_percent_a_level_and_give_nothing_below_level_1(float value, int level, float expected)
    {
        // The tolerance grows with the result, about 0.012 for 1180.59, and the small fixed part
        // keeps it above zero when 0 is expected.
        double tolerance = 1e-5 * Math.Abs(expected) + 1e-6;   // float arithmetic, as the game computes it
        Assert.Equal(expected, Equipment.CalWeaponAtk(value, level), tolerance);
        Assert.Equal(expected, Equipment.CalArmorHP(value, level), tolerance);
        Assert.Equal(expected, Equipment.CalArmorDef(value, level), tolerance);
    }

    /// <summary>
    /// In the last row the weapon gives 50 × 1.28 = 64 at level 2, and the glove at level 1 gives
    /// its plain 12.
    /// </summary>
    [Theory]
    // worn weapon 10011 (attack 10) and glove 30011 (attack 3) from the packaged tables
    [InlineData(10011, 1, 30011, 1, 13f)]
    [InlineData(10011, 3, 30011, 2, 16.384f + 3.84f)]
    [InlineData(10011, 3, 30011, 0, 16.384f)]       // an unlevelled glove adds nothing
    [InlineData(10011, 0, 30011, 3, 4.9152f)]       // an unlevelled weapon adds nothing
    [InlineData(10053, 2, 30042, 1, 64f + 12f)]
    public void The_worn_equipment_attack_is_weapon_plus_glove_at_their_levels(int weapon, int wLevel, int glove, int gLevel, float expected)
    {
        var pd = StartGameData();
        pd.WeaponEquip.SetData(weapon, wLevel);
        pd.GloveEquip.SetData(glove, gLevel);
        Assert.Equal(expected, Equipment.CalPlayerEquipAtk(pd), 3);
        // Also holds for the rows with level 0: an unlevelled item is a normal case, not an error.
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_worn_item_without_a_table_row_adds_nothing_and_is_logged()
    {
        var pd = StartGameData();
        pd.WeaponEquip.SetData(12345, 2);
        pd.GloveEquip.SetData(30011, 1);
        Assert.Equal(3f, Equipment.CalPlayerEquipAtk(pd), 4);
        // The whole list is compared, so the missing weapon must be logged exactly once, while the
        // glove still adds its 3.
        Assert.Equal(["[MyLog]weaponDataDic 中没有此 lv 12345"], Errors);
    }

    [Fact]
    public void The_boss_factor_starts_at_1_and_adds_up()
    {
        Assert.Equal(1f, Equipment.bossDmgR);
        Equipment.AddBossDmgR(0.1f);
        Equipment.AddBossDmgR(0.05f);
        // The bonuses are summed: 1 + 0.1 + 0.05 = 1.15, where multiplying them would give 1.155.
        Assert.Equal(1.15f, Equipment.bossDmgR, 5);
    }

    /// <summary>
    /// Attack grows with the level, 10 × 1.28³ = 20.97152 at level 4, but a rate of 0.3 gives the
    /// speed 0.06 at levels 1 and 4 alike.
    /// </summary>
    [Theory]
    [InlineData(1, 0.3f, 10f, 0.06f)]
    [InlineData(4, 0.3f, 20.97152f, 0.06f)]
    [InlineData(0, 0.3f, 0f, 1f)]      // level 0: no attack, attack speed 1
    public void The_weapon_snapshot_reads_its_own_copy_of_the_row(int level, float rate, float atk, float atkSpeed)
    {
        var row = new WeaponData { weapon_ID = 10011, weapon_atk = 10, weapon_rate = rate };
        var snapshot = new WeaponInstance(row, level);
        row.weapon_atk = 999;   // the table changing afterwards does not reach the battle's weapon
        row.weapon_rate = 9;
        Assert.Equal(level, snapshot.Level);
        Assert.Equal(atk, snapshot.GetAtk(), 3);
        Assert.Equal(atkSpeed, snapshot.GetAtkSpeed(), 5);
    }

    [Theory]
    [InlineData(1, 100f, 2f)]
    [InlineData(3, 163.84f, 3.2768f)]
    [InlineData(0, 0f, 0f)]
    public void The_armor_snapshot_reads_its_own_copy_of_the_row(int level, float hp, float def)
    {
        var row = new ArmorData { armor_ID = 20011, armor_HP = 100, armor_def = 2 };
        var snapshot = new ArmorInstance(row, level);
        // Changed only after the snapshot was taken; reading the row live would give values based
        // on 1.
        row.armor_HP = 1;
        row.armor_def = 1;
        Assert.Equal(hp, snapshot.GetHP(), 3);
        Assert.Equal(def, snapshot.GetDef(), 3);
    }

    [Fact]
    public void Hero_states_keep_their_numbers()
    {
        // Inserting or reordering a state would shift these numbers and fail here.
        Assert.Equal([0, 1, 2, 3], new[] { HeroState.Null, HeroState.Idle, HeroState.Move, HeroState.Dead }.Select(s => (int)s));
    }
}
