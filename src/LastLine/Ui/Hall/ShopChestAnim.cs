using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Ui.Hall;

/// <summary>
/// A chest of the chest panel: "Close" shows it shut and still, "Open" shakes it, lifts it a little and lights
/// the glow behind it. Its alpha group lets the panel show one chest and hide the other.
/// </summary>
public sealed class ShopChestAnim : Component
{
    public const string Close = "Close";
    public const string Open = "Open";

    public UiCanvasGroup? group;
    public Node? glow;

    /// <summary>The last trigger set ("" before the first).</summary>
    public string State { get; private set; } = "";

    public void Trigger(string name)
    {
        State = name;
        Tweener.Kill(Node);
        if (group is not null) Tweener.Kill(group);
        if (name == Open)
        {
            glow?.SetActive(true);
            if (glow is not null)
            {
                glow.LocalScale = new(0.4f, 0.4f, 1);
                Tweener.Scale(glow, 1f, 0.3f).SetEase(Ease.OutBack);
            }
            Node.LocalScale = new(1, 1, 1);
            Tweener.Scale(Node, 1.18f, 0.12f).OnComplete(() => Tweener.Scale(Node, 1f, 0.18f));
        }
        else
        {
            glow?.SetActive(false);
            Node.LocalScale = new(1, 1, 1);
        }
    }

    public void SetAlpha(float alpha)
    {
        if (group is null) return;
        Tweener.Kill(group);
        group.Alpha = alpha;
    }

    public void FadeOut(float duration)
    {
        if (group is not null) Tweener.Fade(group, 0f, duration);
    }
}
