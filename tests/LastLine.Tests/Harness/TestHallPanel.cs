using LastLine.Core;
using LastLine.Engine.Scenes;

namespace LastLine.Tests.Harness;

/// <summary>
/// Stands in for the hall in tests: a recording panel with a gold icon at "Img_gold" and an equipment detail
/// view that records what it is asked to show.
/// </summary>
public sealed class TestHallPanel : RecordingPanel, IHallPanel
{
    public const string Template = """
        {
          "name": "HallPanel",
          "layer": "UI",
          "components": [
            { "type": "UiRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [0, 0] } },
            { "type": "TestHallPanel" }
          ],
          "children": [
            { "name": "Img_gold", "layer": "UI", "components": [
              { "type": "UiRect", "fields": { "AnchorMin": [0, 1], "AnchorMax": [0, 1], "Size": [80, 80], "Position": [200, -100] } } ] }
          ]
        }
        """;

    public readonly EquipView Equip = new();

    public int EquipLookups;

    public Node? GetTheTopGoldImg() => Node.Find("Img_gold");

    public IEquipInfoPanel? GetEquipPanel()
    {
        EquipLookups++;
        return Equip;
    }

    public sealed class EquipView : IEquipInfoPanel
    {
        public readonly List<string> Calls = new();
        public void ShowEquip(Component guiEquipment) => Calls.Add("ShowEquip " + guiEquipment.Name);
        public void OnExit() => Calls.Add("OnExit");
    }
}
