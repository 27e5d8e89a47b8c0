using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>What the core needs of the hall: the gold icon that flying coins aim at, and the equipment detail view.</summary>
public interface IHallPanel
{
    /// <summary>The node of the top bar's gold icon.</summary>
    Node? GetTheTopGoldImg();

    /// <summary>The equipment detail view of the hall's equipment page, or null when the hall has none.</summary>
    IEquipInfoPanel? GetEquipPanel();
}
