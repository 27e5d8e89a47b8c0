using System.Numerics;
using LastLine.Core;
using LastLine.Data;

namespace LastLine.Battle;

/// <summary>
/// The battle's stick input: a press on the battle view that is not over a UI element starts the floating stick
/// where it is pressed, every frame while it is held the drag is reported, and the release ends it. It acts only
/// while the battle is in play (or showing a tip); in any other state a held touch is ended with one up event.
/// The hero manager listens to the three events.
/// </summary>
public class JoyStickInPutManager : JoyStick
{
    /// <summary>Below this squared distance in pixels (10⁻⁵ pixels) the finger has not moved.</summary>
    public const float StillSqrDistance = 1e-10f;

    /// <summary>Screen position where the current touch began.</summary>
    public Vector2 beginPos;

    /// <summary>The save record, taken on the first frame.</summary>
    public PlayerData? playerData;

    private static Action? s_down;
    private static Action<JoyStickInfo>? s_drag;
    private static Action? s_up;

    /// <summary>A finger went down on the battle view.</summary>
    public static event Action? MouseButtonDownEvent { add => s_down += value; remove => s_down -= value; }

    /// <summary>Every frame while a finger steers, with the stick's state.</summary>
    public static event Action<JoyStickInfo>? MouseButtonEvent { add => s_drag += value; remove => s_drag -= value; }

    /// <summary>The finger went up, or the battle left play while it was down.</summary>
    public static event Action? MouseButtonUpEvent { add => s_up += value; remove => s_up -= value; }

    /// <summary>Forgets every listener and the shared stick state. Tests only.</summary>
    internal static void ResetForTests()
    {
        s_down = null;
        s_drag = null;
        s_up = null;
        IsTouch = false;
        widthScale = ComputeWidthScale(Engine.Rendering.Camera.ReferenceWidth);
    }

    protected override void OnFrame()
    {
        if (playerData is null)
        {
            playerData = PlayerDataManager.instance.playerData;
            return;
        }
        if (isinit) UpdateWidthScale();

        var state = playerData.gameState;
        if (state is not (GameState.Play or GameState.Tips))
        {
            if (IsTouch) s_up?.Invoke();
            Hide();
            return;
        }

        var input = Runtime.Input;
        if (input.PointerDown && !IsPointerOverUIObject(input.PointerPosition))
        {
            IsTouch = true;
            beginPos = input.PointerPosition;
            s_down?.Invoke();
        }

        if (IsTouch && OpenTouch)
        {
            Show();
            SetPosition(beginPos);
            s_drag?.Invoke(GetJoyStickInfo());
        }
        else
        {
            Hide();
        }

        if (input.PointerUp)
        {
            IsTouch = false;
            s_up?.Invoke();
        }
    }

    /// <summary>True when a UI element that takes the pointer lies under the screen position.</summary>
    public bool IsPointerOverUIObject(Vector2 screenPosition) => Runtime.Ui.IsPointerOverUi(screenPosition);

    /// <summary>The stick's state this frame.</summary>
    public JoyStickInfo GetJoyStickInfo() => MakeInfo(IsTouch, OpenTouch, beginPos, Runtime.Input.PointerPosition, widthScale);

    /// <summary>
    /// The stick's state for a touch that began at <paramref name="begin"/> with the finger at <paramref name="pointer"/>:
    /// empty without a touch, with the stick shut, or with the finger less than 10⁻⁵ pixels from the start;
    /// otherwise the unit direction (screen x in x, screen y in z) and the distance over half the stick's size, at most 1.
    /// </summary>
    public static JoyStickInfo MakeInfo(bool isTouch, bool openTouch, Vector2 begin, Vector2 pointer, float widthScale)
    {
        if (!isTouch || !openTouch) return default;
        var offset = pointer - begin;
        float sqr = offset.LengthSquared();
        if (sqr < StillSqrDistance) return default;
        float d = MathF.Sqrt(sqr);
        var dir = d > 1e-5f ? new Vector3(offset.X / d, 0, offset.Y / d) : Vector3.Zero;
        float half = widthScale / 2;
        float disProp = half > 0 ? MathF.Min(d, half) / half : 0f;
        return new JoyStickInfo(dir, disProp);
    }
}
