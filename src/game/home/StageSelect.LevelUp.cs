using System.Globalization;
using Hyogen.Data;
using Hyogen.Platform.Rendering;

namespace Hyogen.Home;

/// <summary>
/// The level-up of the selected unit (MenuNo 2): a preview of the price and of the new HP and attack, then one level
/// per confirmation for EXP and emeralds; and the unit labels, green where the EXP already covers the next level.
/// </summary>
public sealed partial class StageSelect
{
    public const string TooFewEmeraldsText = "エメラルドが足りません";
    public const string TooLittleExpText = "EXPが足りません";

    public static readonly Color CanLevelUpColour = new(0, 1, 0);

    /// <summary>レベルアップ: the confirmation for the selected unit (not during the tutorial).</summary>
    public void LvUpUnitEntry()
    {
        if (gamestart < 3 || EquipmentUnits.ByUnitNo(UnitNo) is not { } unit)
        {
            return;
        }
        MenuNo = 2;
        menuchange();
        var level = LevelOf(unit.Prefix);
        var need = EquipmentUnit.Need(level);
        Pi.Play();
        setumeiText.Text = unit.Name + "をレベルアップをします。\nエメラルドを" + Long(EquipmentUnit.EmeraldCost(level)) + "個使います\n"
            + unit.Name + "EXPを" + Long(need) + "消費します\nよろしいですか？\n\n耐久力  "
            + Number(EquipmentUnit.Truncate(unit.HP0(level))) + "→" + Number(EquipmentUnit.Truncate(unit.HP0(level + 1)))
            + "\n攻撃力  " + Number(EquipmentUnit.Truncate(unit.AT0(level))) + "→" + Number(EquipmentUnit.Truncate(unit.AT0(level + 1)));
    }

    /// <summary>
    /// はい: one level for the EXP and emeralds it costs, or what is missing. The emeralds are read from the store,
    /// not from the controller's copy, so none granted while the screen was open is overwritten.
    /// </summary>
    public void LvUpOK()
    {
        if (EquipmentUnits.ByUnitNo(UnitNo) is { } unit)
        {
            LevelUp(unit);
        }
        UnitLabelsRefresh();
        OkBt.SetActive(false);
        Eme.Text = EmeLabel;
    }

    private void LevelUp(EquipmentUnit unit)
    {
        ref var level = ref LevelOf(unit.Prefix);
        ref var exp = ref ExpOf(unit.Prefix);
        var need = EquipmentUnit.Need(level);
        var cost = EquipmentUnit.EmeraldCost(level);
        eme = Store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds);
        if (eme < cost || exp < need)
        {
            setumeiText.Text = exp < need ? TooLittleExpText : TooFewEmeraldsText;
            return;
        }
        exp -= (int)need;
        level++;
        eme -= (int)cost;
        Store.SetInt(SaveKeys.Emeralds, eme);
        setumeiText.Text = unit.Name + "のレベルが" + Number(level) + "になりました！";
        Sakebi.Play();
        if (unit.IsEquippable)
        {
            // The items keep their share: the unit's own weapon and armour, as its selection accumulated them.
            var stats = unit.StatsAt(level, ItemCatalogue.Accumulate(WeaponOf(unit.Prefix), ArmourOf(unit.Prefix)));
            Store.SetInt(SaveKeys.UnitKey(unit.Prefix, UnitStat.HP), stats.HP);
            Store.SetInt(SaveKeys.UnitKey(unit.Prefix, UnitStat.AT), stats.AT);
        }
        Store.SetInt(SaveKeys.UnitKey(unit.Prefix, UnitStat.Lv), level);
        Store.SetInt(SaveKeys.UnitKey(unit.Prefix, UnitStat.Exp), exp);
    }

    /// <summary>戻る: back to the equipment screen.</summary>
    public void LvUpNG()
    {
        Pi.Play();
        MenuNo = 1;
        menuchange();
    }

    /// <summary>"Lv  L\nEXP  E/need" on every unit button, green where the EXP covers the next level.</summary>
    partial void UnitLabelsRefresh()
    {
        foreach (var b in unitButtons)
        {
            var level = LevelOf(b.Unit.Prefix);
            var exp = ExpOf(b.Unit.Prefix);
            var need = EquipmentUnit.Need(level);
            b.Label.Text = "Lv  " + Number(level) + "\nEXP  " + Number(exp) + "/" + Long(need);
            b.Label.Color = exp >= need ? CanLevelUpColour : Color.White;
        }
        MarkSelectedUnit();
    }

    private static string Long(long v) => v.ToString(CultureInfo.InvariantCulture);
}
