using System.Globalization;
using LastLine.Core;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Ui.Battle;

/// <summary>
/// The loading bar shown while a battle is set up or torn down. Every "LOADING" broadcast (0..1) moves the bar and
/// the percent text; the subscription lives as long as the panel's object. While shown it takes every tap (nothing
/// under it may be pressed during a load); once hidden it takes none.
/// </summary>
public sealed class LoadingPanel : BasePanel
{
    /// <summary>The percent text, set on the template.</summary>
    public UiText? Txt_tips;

    private UiImage? image;
    private UiImage? bgImage;
    private UiSlider? slider;
    private bool subscribed;

    /// <summary>The last value shown, 0..1.</summary>
    public float Progress => slider?.Value ?? 0f;

    protected override void OnCreated()
    {
        image = Node.GetComponent<UiImage>();
        bgImage = Node.Find("bgImage")?.GetComponent<UiImage>();
        slider = Node.Find("bgImage/Slider")?.GetComponent<UiSlider>();
        if (image is null || bgImage is null || slider is null || Txt_tips is null)
            MyDebuger.LogError("LoadingPanel 模板缺少图片 bgImage、滑条 bgImage/Slider 或文字 Txt_tips");
        EventCenter.AddListener<float>(EventDefine.LOADING, OnLoading);
        subscribed = true;
    }

    protected override void OnRemoved()
    {
        if (subscribed) EventCenter.RemoveListener<float>(EventDefine.LOADING, OnLoading);
        subscribed = false;
    }

    public override void OnEnter(object? obj)
    {
        SetProgress(0f);
        Node.SetActive(true);
        if (PanelCanvasGroup is { } group) group.Alpha = 1f;
    }

    public override void OnPause() => Hide();

    public override void OnResume() => ShowPanelAnimation(null);

    public override void OnExit() => Hide();

    private void OnLoading(float value) => SetProgress(value);

    private void SetProgress(float value)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (slider is not null)
        {
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.SetValueWithoutNotify(v);
        }
        if (Txt_tips is not null) Txt_tips.Text = Percent(v);
    }

    /// <summary>A fraction as a whole percentage with the sign: 0.42 gives "42%".</summary>
    public static string Percent(float value) =>
        ((int)Math.Round(value * 100.0, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture) + "%";

    private void Hide()
    {
        if (PanelCanvasGroup is { } group) Tweener.Kill(group);
        Node.SetActive(false);
    }
}
