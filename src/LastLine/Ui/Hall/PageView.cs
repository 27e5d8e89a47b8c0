using LastLine.Core;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Ui.Hall;

/// <summary>
/// Snaps the chapter picker's horizontal scroll view to whole pages: after a drag the view glides to the page
/// nearest to where it was let go (the lower one on a tie) and tells the picker which chapter that is. It sits on
/// the scroll view's node, so it hears the same begin- and end-drag events.
/// </summary>
public sealed class PageView : Component, IBeginDragHandler, IEndDragHandler
{
    public float speed = 4f;
    public readonly List<float> posList = new();
    public bool isDrag = true;
    public int curIndex;
    public float targethorizontal;
    public float startTime;
    public SelectChapterPanel? chapterPanel;
    public Action? EndDragAction;

    private UiScrollView? rect;

    private UiScrollView? Scroll => rect ??= Node.GetComponent<UiScrollView>();

    public void OnInit(SelectChapterPanel panel)
    {
        chapterPanel = panel;
        posList.Clear();
        var scroll = Scroll;
        var content = scroll?.Content;
        if (scroll is null || content is null)
        {
            MyDebuger.LogError("PageView 缺少滚动视图或其内容");
            return;
        }
        var view = scroll.Viewport ?? Node.GetComponent<UiRect>();
        float wc = WidthOf(content), wv = view is null ? 0 : WidthOf(view);
        int pages = content.Node.Children.Count;
        // a content no wider than the view has nowhere to scroll: every page rests at 0
        float room = wc - wv;
        for (int i = 0; i < pages; i++) posList.Add(room > 0 ? Math.Min(1f, wv * i / room) : 0f);
        if (room <= 0 && pages > 1) MyDebuger.LogError("PageView 的内容不比视图宽，无法翻页");
        pageTo(panel.curSelectChapter - 1);
    }

    /// <summary>
    /// The width of a rectangle. The picker is set up while it is hidden, before any layout pass has measured it,
    /// so a rectangle of fixed width is measured from its own size.
    /// </summary>
    private static float WidthOf(UiRect r) => r.AnchorMin.X == r.AnchorMax.X ? r.Size.X : r.Rect.Width;

    /// <summary>Glides to page <paramref name="index"/> (brought into the pages there are).</summary>
    public void pageTo(int index)
    {
        if (posList.Count == 0) return;
        index = Math.Clamp(index, 0, posList.Count - 1);
        curIndex = index;
        targethorizontal = posList[index];
        startTime = 0;
        isDrag = false;
        Scroll?.StopMovement();
    }

    protected override void OnFrame()
    {
        if (isDrag || Scroll is not { } scroll) return;
        startTime += Runtime.Clock.UnscaledDeltaTime;
        float t = Math.Clamp(startTime * speed, 0f, 1f);
        float pos = scroll.HorizontalNormalizedPosition;
        if (pos == targethorizontal) return;
        scroll.HorizontalNormalizedPosition = pos + (targethorizontal - pos) * t;
    }

    public void OnBeginDrag(UiPointerEvent e) => isDrag = true;

    public void OnEndDrag(UiPointerEvent e)
    {
        MyDebuger.Log("OnEndDrag");
        if (posList.Count == 0 || Scroll is not { } scroll) return;
        int index = NearestPage(scroll.HorizontalNormalizedPosition);
        pageTo(index);
        if (chapterPanel is not null) chapterPanel.curSelectChapter = index + 1;
        EndDragAction?.Invoke();
    }

    /// <summary>The page whose position is nearest to <paramref name="pos"/>; on equal distance the lower one.</summary>
    public int NearestPage(float pos)
    {
        int best = 0;
        float bestDist = float.MaxValue;
        for (int i = 0; i < posList.Count; i++)
        {
            float d = Math.Abs(posList[i] - pos);
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }
        return best;
    }
}
