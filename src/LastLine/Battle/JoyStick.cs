using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;

namespace LastLine.Battle;

/// <summary>
/// The floating stick on the screen: a base ("BG") that appears where a finger goes down and a knob ("circle")
/// that slides sideways inside it towards the finger. Its size is a third of the screen's width.
/// <para>Template layout the placement relies on: the stick object's rectangle spans the screen with its pivot at
/// the lower left, so that its local points are screen points; the base is anchored at that corner with its pivot
/// at its own lower left; the knob is anchored at the middle of the base's left edge, pivot at its own left middle.
/// The base takes the stick's size; the knob keeps its template share of the base.</para>
/// </summary>
public class JoyStick : Component
{
    /// <summary>The UI camera the screen point goes through (optional: the screen canvas needs none).</summary>
    public Camera? uiCamera;

    /// <summary>The stick object's own rectangle.</summary>
    public UiRect? rectTransform;

    /// <summary>The base, child "BG".</summary>
    public UiRect? BG;

    /// <summary>The knob, child "circle" of the base.</summary>
    public UiRect? circle;

    /// <summary>Set once the parts are found.</summary>
    public bool isinit;

    /// <summary>The stick may act.</summary>
    public bool OpenTouch = true;

    /// <summary>The stick's size: the screen's width ÷ 3 in whole pixels. Shared by all sticks.</summary>
    public static float widthScale = ComputeWidthScale(Camera.ReferenceWidth);

    /// <summary>A finger is down on the stick. Shared by all sticks.</summary>
    public static bool IsTouch;

    private float _knobShare = 0.4f;
    private float _sizedFor = -1;

    /// <summary>The stick's size for a screen this wide (integer division of the whole pixels by 3).</summary>
    public static float ComputeWidthScale(float screenWidth) => (int)screenWidth / 3;

    protected override void OnCreated()
    {
        rectTransform = Node.GetComponent<UiRect>();
        BG = Node.Find("BG")?.GetComponent<UiRect>();
        circle = BG?.Node.Find("circle")?.GetComponent<UiRect>();
        if (rectTransform is null || BG is null || circle is null)
        {
            Engine.Diagnostics.Log.Error($"JoyStick \"{Node.Path}\": the stick needs a UI rectangle with the child \"BG\" and its child \"circle\"; it stays off.");
            return;
        }
        if (BG.Size.X > 0) _knobShare = circle.Size.X / BG.Size.X;
        UpdateWidthScale();
        isinit = true;
    }

    /// <summary>
    /// Takes the stick's size from the width of the screen it is drawn on (its canvas). The canvas is fitted into
    /// the window, so a resized window keeps the stick at a third of the width the player sees.
    /// </summary>
    protected void UpdateWidthScale()
    {
        float screenWidth = rectTransform?.Canvas?.Size.X ?? Camera.ReferenceWidth;
        widthScale = ComputeWidthScale(screenWidth);
        if (widthScale != _sizedFor && BG is not null && circle is not null)
        {
            _sizedFor = widthScale;
            BG.SetSize(widthScale, widthScale);
            float knob = widthScale * _knobShare;
            circle.SetSize(knob, knob);
        }
    }

    /// <summary>Shows the base when set up and hidden.</summary>
    public void Show()
    {
        if (isinit && BG is not null && !BG.Node.ActiveSelf) BG.Node.SetActive(true);
    }

    /// <summary>Ends the touch and hides the base when set up.</summary>
    public void Hide()
    {
        if (!isinit) return;
        IsTouch = false;
        if (BG is not null && BG.Node.ActiveSelf) BG.Node.SetActive(false);
    }

    /// <summary>Places the stick for a touch that began at screen position <paramref name="pos"/>, the knob towards the pointer.</summary>
    public void SetPosition(Vector2 pos)
    {
        if (!isinit || rectTransform is null || BG is null || circle is null) return;
        var pointer = Runtime.Input.PointerPosition;
        if (!rectTransform.ScreenPointToLocal(pos, uiCamera, out var local)) return;
        var (basePos, knobPos) = Placement(local, pos, pointer, widthScale, BG.Width, circle.Width);
        BG.Position = basePos;
        circle.Position = knobPos;
    }

    /// <summary>
    /// Where the base and the knob go: the base at the touch's local point less half the stick's size on both
    /// axes; the knob sideways only, by the finger's distance (at most half the size) times the x part of the
    /// direction to the finger, centred on the base at rest.
    /// </summary>
    public static (Vector2 Base, Vector2 Knob) Placement(Vector2 local, Vector2 pos, Vector2 pointer, float widthScale, float baseWidth, float knobWidth)
    {
        float half = widthScale / 2;
        var basePos = new Vector2(local.X - half, local.Y - half);
        var offset = pointer - pos;
        float d = offset.Length();
        float r = MathF.Min(d, half);
        float u = d > 0 ? offset.X / d : 0f;
        var knobPos = new Vector2(r * u - knobWidth / 2 + baseWidth / 2, 0);
        return (basePos, knobPos);
    }
}
