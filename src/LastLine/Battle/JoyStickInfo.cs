using System.Numerics;

namespace LastLine.Battle;

/// <summary>The stick's state handed to every drag handler, once a frame while a finger steers.</summary>
public struct JoyStickInfo
{
    /// <summary>
    /// Unit direction from the touch start to the finger: the screen's x in x, 0 in y, the screen's y in z.
    /// The zero vector when there is no drag.
    /// </summary>
    public Vector3 dir;

    /// <summary>Finger distance from the touch start over half the stick's size, at most 1; 0 without a drag.</summary>
    public float disProp;

    public JoyStickInfo(Vector3 dir, float disProp)
    {
        this.dir = dir;
        this.disProp = disProp;
    }
}
