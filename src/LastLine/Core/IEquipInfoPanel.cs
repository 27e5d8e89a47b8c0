using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>The hall's equipment detail view as the panel manager relays to it.</summary>
public interface IEquipInfoPanel
{
    /// <summary>Shows the view for an equipment widget.</summary>
    void ShowEquip(Component guiEquipment);

    void OnExit();
}
