using LastLine.Data;
using LastLine.Engine.Audio;
using LastLine.Engine.Diagnostics;
using LastLine.Engine.Pools;
using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>
/// Plays sounds by id (<see cref="SoundDefine"/>) through pooled audio sources (one pool per id on the runtime's
/// pool service, whose store is the game's <see cref="ObjectPool"/>); "SoundPath" names each id's clip.
/// A finished sound goes back to its pool within a frame. The two musics (ids 1 and 2) never play twice at once;
/// while the player's sound setting is off they start paused and wait for a volume above 0, and every other
/// sound is not played at all.
/// </summary>
public sealed class SoundSystem : Singleton<SoundSystem>
{
    public const string PathTableName = "SoundPath";
    public const string ParentName = BattleParents.Sounds;

    private Node? soundParent;
    private Dictionary<int, string> soundPathDict = new();
    private readonly Dictionary<int, AudioClip> audioClipDict = new();
    private PoolGroup<SoundObject>? m_SoundPoolMap;
    private readonly List<SoundObject> soundObjects = new();
    private readonly List<int> soundIds = new();

    private readonly SoundInfo request = new(0, 1f, false);
    private readonly Func<int, Node?> onConstruct;
    private readonly Action<SoundObject> onStopped;

    private SoundSystem()
    {
        onConstruct = Construct;
        onStopped = Stopped;
    }

    /// <summary>The live sounds in start order.</summary>
    public IReadOnlyList<SoundObject> LiveSounds => soundObjects;

    public static bool IsMusic(int id) => id == SoundDefine.BGM || id == SoundDefine.BGM_BATTLE;

    /// <summary>Start-up: finds "SoundParent" under <see cref="Main"/> and reads "SoundPath". Sounds of an earlier boot are forgotten.</summary>
    public override void OnInit()
    {
        soundObjects.Clear();
        soundIds.Clear();
        audioClipDict.Clear();
        var runtime = Main.HasInstance ? Main.instance.Runtime : GameBoot.Runtime;
        soundParent = Main.HasInstance ? Main.instance.Node.Find(ParentName) : null;
        soundParent ??= SceneFind.ByName(runtime, ParentName);
        if (soundParent is null) Log.Error("[MyLog]找不到 " + ParentName);
        soundPathDict = AssetPathTable.ReadIds(PathTableName);
        m_SoundPoolMap = runtime?.Pools.Group(PathTableName, onConstruct, static n => n.GetComponent<SoundObject>(), static s => s.Node);
    }

    public SoundObject? Play(int id) => Play(id, 1f, false);

    /// <summary>Points an id at another clip path (tests of missing clips).</summary>
    internal void SetPathForTests(int id, string path) => soundPathDict[id] = path;

    public SoundObject? Play(int id, float volume, bool loop)
    {
        request.id = id;
        request.volume = volume;
        request.loop = loop;
        return Play(request);
    }

    /// <summary>
    /// Starts a sound; null when it is a music that is already live, when it is not a music and sound is off,
    /// or when its clip cannot be loaded.
    /// </summary>
    public SoundObject? Play(SoundInfo soundInfo)
    {
        bool music = IsMusic(soundInfo.id);
        if (music && soundIds.Contains(soundInfo.id)) return null;
        if (!music && !IsSoundOn) return null;
        if (m_SoundPoolMap is not { } pools || soundParent is null || soundParent.IsRemoved)
        {
            Log.Error($"{EffectSystem.MissingAssetLog} sound id {soundInfo.id}");
            return null;
        }
        if (pools.Get(soundInfo.id, soundParent) is not { } sound) return null;
        Enabled(sound, soundInfo);
        soundObjects.Add(sound);
        soundIds.Add(soundInfo.id);
        return sound;
    }

    /// <summary>Sets the volume of the first live sound of the id; above 0 it also unpauses it.</summary>
    public void SetSoundVolume(int id, float volume)
    {
        for (int i = 0; i < soundObjects.Count; i++)
        {
            if (soundObjects[i].soundInfo.id != id) continue;
            soundObjects[i].SetVolume(volume);
            return;
        }
    }

    /// <summary>Returns every finished sound (not playing and not paused) to its pool.</summary>
    public override void OnUpdate()
    {
        for (int i = soundObjects.Count - 1; i >= 0; i--)
        {
            if (i >= soundObjects.Count) continue;
            var s = soundObjects[i];
            if (s.isPause || s.IsPlaying) continue;
            s.Stop(false);
        }
    }

    /// <summary>Pauses the musics and stops every other sound.</summary>
    public void PauseAllSound()
    {
        for (int i = soundObjects.Count - 1; i >= 0; i--)
        {
            if (i >= soundObjects.Count) continue;
            var s = soundObjects[i];
            if (IsMusic(s.soundInfo.id)) s.Pause();
            else s.Stop(false);
        }
    }

    /// <summary>Unpauses and plays every live sound.</summary>
    public void UnPauseAllSound()
    {
        foreach (var s in soundObjects.ToArray())
        {
            s.UnPause();
            s.Play();
        }
    }

    /// <summary>Stops every sound and destroys every pooled sound object.</summary>
    public void Clear()
    {
        foreach (var s in soundObjects.ToArray()) s.Stop(false);
        soundObjects.Clear();
        soundIds.Clear();
        m_SoundPoolMap?.Clear(destroy: true); // every pooled sound object's node is removed
    }

    /// <summary>
    /// Warms every sound pool to <paramref name="headroom"/> times the most it has held, plus <paramref name="extra"/>,
    /// and the live lists to hold them all; gives how many sound objects were built.
    /// </summary>
    public int WarmPools(float headroom, int extra)
    {
        if (m_SoundPoolMap is not { } pools) return 0;
        int built = pools.Warm(headroom, extra, created: true);
        soundObjects.EnsureCapacity(pools.LiveCount + pools.IdleCount);
        soundIds.EnsureCapacity(pools.LiveCount + pools.IdleCount);
        return built;
    }

    /// <summary>Live and idle sound objects of every id (diagnostics and tests).</summary>
    public (int live, int idle) PoolCounts => m_SoundPoolMap is { } p ? (p.LiveCount, p.IdleCount) : (0, 0);

    private static bool IsSoundOn => PlayerDataManager.instance.playerData?.isSound ?? true;

    // A new sound object for the id (detached): its own node with an audio source holding the id's clip.
    private Node? Construct(int id)
    {
        if (!audioClipDict.TryGetValue(id, out var clip))
        {
            var path = DictTool.GetValue(soundPathDict, id);
            clip = path is null ? null : ResourceManager.Load<AudioClip>(path);
            if (clip is not null) audioClipDict[id] = clip;
        }
        if (clip is null)
        {
            Log.Error($"{EffectSystem.MissingAssetLog} sound id {id}");
            return null;
        }
        var node = new Node(clip.Name);
        node.AddComponent<AudioSource>().Clip = clip;
        node.AddComponent<SoundObject>();
        return node;
    }

    // The sound takes the request (what the pool's enabled callback does in the design).
    private void Enabled(SoundObject sound, SoundInfo info)
    {
        sound.soundInfo.CopyFrom(info);
        sound.isPause = false;
        var src = sound.Source;
        if (src is not null)
        {
            src.Volume = sound.soundInfo.volume;
            src.Loop = sound.soundInfo.loop;
        }
        if (IsSoundOn) sound.Play();
        else
        {
            sound.Node.SetActive(true);
            sound.Pause();
        }
        sound.onStopEvent += onStopped;
    }

    private void Stopped(SoundObject sound)
    {
        m_SoundPoolMap?.Return(sound);
        soundObjects.Remove(sound);
        soundIds.Remove(sound.soundInfo.id);
    }
}
