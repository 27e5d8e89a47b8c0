/*
 * Boots the real hall, builds a three-cell row on a UI layer and checks that activating it makes
 * LayoutTweener open the spacing from zero or below to the template's 30.
 */
using LastLine.Core;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;
using LastLine.Ui.Hall;
using static LastLine.Tests.Ui.HallTestKit;

namespace LastLine.Tests.Ui;

public class LayoutTweenerTests
{
    [Theory]
    [InlineData(1f, Ease.OutQuint)]
    [InlineData(0.5f, Ease.Linear)]
    public void A_row_slides_open_from_stacked_to_its_template_spacing(float duration, Ease ease)
    {
        using var h = Boot(Record());
        var row = UIPanelManager.instance.GetTheLayerTrans(UIPanelLayer.Middle_0)!.AddChild("Row");
        // Stays inactive until the cells, duration and ease are set, so the activation below
        // starts the slide with all of them in place.
        row.SetActive(false);
        var rect = row.AddComponent<UiRect>();
        rect.Size = new(900, 120);
        var group = row.AddComponent<UiHorizontalLayout>();
        group.Spacing = 30;
        for (int i = 0; i < 3; i++) row.AddChild("Cell" + i).AddComponent<UiRect>().Size = new(100, 100);
        var tweener = row.AddComponent<LayoutTweener>();
        tweener.duration = duration;
        tweener.easeType = ease;
        Assert.Equal(30f, tweener.TemplateSpacing);
        // Three 100-wide cells plus two 30 gaps give 360, so the spacing may start no lower than
        // -360.
        const float preferred = 3 * 100 + 2 * 30;

        row.SetActive(true);
        h.Step();
        Assert.InRange(group.Spacing, -preferred, 0f); // starts stacked, then opens
        var cells = row.Children.Select(c => c.GetComponent<UiRect>()!).ToList();
        h.StepSeconds(duration * 0.5);
        float mid = group.Spacing;
        // Both ends are excluded, so a jump straight to 30 fails here.
        Assert.InRange(mid, -preferred + 1, 29.9f);
        h.StepSeconds(duration * 0.5 + 0.1);
        Assert.Equal(30f, group.Spacing, 3);
        // Positions are read a frame after the spacing settles: 100 width + 30 gap = 130.
        h.Step();
        Assert.Equal(130f, cells[1].Node.LocalPosition.X - cells[0].Node.LocalPosition.X, 1);
    }
}
