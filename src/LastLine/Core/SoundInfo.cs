namespace LastLine.Core;

/// <summary>One sound request: which sound, how loud, looped or not.</summary>
public sealed class SoundInfo
{
    public int id;
    public float volume;
    public bool loop;

    public SoundInfo(int id, float volume, bool loop)
    {
        this.id = id;
        this.volume = volume;
        this.loop = loop;
    }

    internal void CopyFrom(SoundInfo other)
    {
        id = other.id;
        volume = other.volume;
        loop = other.loop;
    }
}
