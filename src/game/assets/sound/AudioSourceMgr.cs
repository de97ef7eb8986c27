using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>
/// Plays the sounds and music under "Sounds/". Clips load in the background, and playback starts at the end of the
/// frame in which the clip is there. A play id of 0 means that nothing will be played.
/// </summary>
public sealed class AudioSourceMgr : Behaviour
{
    private const string Folder = "Sounds/";

    private static uint mAudioIdCreator;

    private readonly List<AudioPlayNode> mCurrSoundsList = [];
    private readonly List<AudioPlayNode> mCurrMusicsList = [];
    private readonly Queue<AudioPlayNode> mAudioRecyclePool = [];
    private readonly List<YetPlayMusicInfo> mYetPlayMusic = [];
    private readonly Dictionary<int, int> mSoundForFrameFlagsDic = [];

    /// <summary>
    /// The clips of the sound table on their way in, loaded while the game starts so that no sound comes late the
    /// first time it is played. Null before that begins, and empty once all are in.
    /// </summary>
    private List<AssetPool.Cache>? mPreloading;

    /// <summary>
    /// Held for the whole run: the pool lets go of a clip that has not played for a while, and a clip that nothing
    /// holds is freed with the next unload, to load again over frames when it is next played.
    /// </summary>
    private readonly List<Asset> mResidentClips = [];

    /// <summary>How a sound id may repeat.</summary>
    public enum PlayMode
    {
        Multiple,

        /// <summary>Not again within the length of its clip.</summary>
        Single,

        /// <summary>Once in a frame.</summary>
        Frame,
    }

    public static AudioSourceMgr? mInstance { get; private set; }

    /// <summary>The player, once it exists and the audio settings have been read.</summary>
    private static AudioSourceMgr? Ready => AudioSettings.mJsonCfg is null ? null : mInstance;

    public static void Init() =>
        mInstance ??= new Scenelet(nameof(AudioSourceMgr), GameGlobal.AppHost?.Transform).Add<AudioSourceMgr>();

    /// <summary>The row of the sound table, or null.</summary>
    public static MBDataSoundList? FindRow(int id)
    {
        MBDataSoundList? row = MBDataSoundList.Find(id);
        if (row is null)
            MissingContent.Report("sound", id);
        return row;
    }

    /// <summary>Plays a row of the sound table.</summary>
    public static uint PlaySound(int id, bool loop = false, float fadeTime = 0, PlayMode mode = PlayMode.Multiple) =>
        FindRow(id) is { } row ? PlaySound(row.path, row.id, loop, fadeTime, mode) : 0;

    /// <summary>Plays a file. Requests for a clip that has not started yet share one playback and its id.</summary>
    /// <param name="IdForAssetPool">The sound id by which the play mode tells repeats.</param>
    public static uint PlaySound(
        string filename, int IdForAssetPool, bool loop = false, float fadeTime = 0, PlayMode mode = PlayMode.Multiple)
    {
        if (Ready is not { } player || !AudioSettings.GetSoundEnable() || LoadClip(filename) is not { } clip
            || !player.Accepts(IdForAssetPool, mode))
            return 0;

        foreach (AudioPlayNode waiting in player.mCurrSoundsList)
        {
            if (waiting.cache == clip)
                return waiting.index;
        }

        AudioPlayNode node = player.TakeNode(player.mCurrSoundsList);
        node.Begin(++mAudioIdCreator, IdForAssetPool, clip, loop, fadeTime);
        node.Apply(isEnabled: true, AudioSettings.GetSoundVolume());
        return node.index;
    }

    /// <summary>Stops a sound. It fades out only when it was started with a fade.</summary>
    public static void StopSound(uint index, float fadeLength = 0)
    {
        if (mInstance is not { } player || Find(player.mCurrSoundsList, index) is not { } node)
            return;
        if (fadeLength > 0 && node.CanFadeOut)
            node.FadeOut(fadeLength);
        else
            player.Remove(player.mCurrSoundsList, node);
    }

    /// <summary>Plays music. While music is switched off, it waits under its id to be switched on.</summary>
    public static uint PlayMusic(string filename, int IdForAssetPool, bool loop)
    {
        if (Ready is not { } player)
            return 0;

        var music = new YetPlayMusicInfo(filename, IdForAssetPool, loop, mAudioIdCreator + 1);
        if (!IsShipped(filename))
            return 0;
        if (!AudioSettings.GetMusicEnable())
            player.mYetPlayMusic.Add(music);
        else if (!player.StartMusic(music))
            return 0;
        return ++mAudioIdCreator;
    }

    /// <summary>Stops music, or drops it while it waits to be switched on.</summary>
    public static void StopMusic(uint index)
    {
        if (mInstance is not { } player)
            return;
        if (Find(player.mCurrMusicsList, index) is { } node)
            player.Remove(player.mCurrMusicsList, node);
        else
            player.mYetPlayMusic.RemoveAll(music => music.index == index);
    }

    public static AudioSource? GetSound(uint index) => Find(mInstance?.mCurrSoundsList, index)?.audio;

    public static AudioSource? GetMusic(uint index) => Find(mInstance?.mCurrMusicsList, index)?.audio;

    /// <summary>Stops everything that plays. Music that waits to be switched on is kept.</summary>
    public static void Clear()
    {
        mInstance?.RemoveAll(mInstance.mCurrSoundsList);
        mInstance?.RemoveAll(mInstance.mCurrMusicsList);
    }

    /// <summary>Stops everything, and forgets the music that waits.</summary>
    public static void Release()
    {
        Clear();
        mInstance?.mYetPlayMusic.Clear();
    }

    /// <summary>Applies the sound switch and volume to what plays.</summary>
    public static void UpdateSoundVolume() =>
        Ready?.mCurrSoundsList.ForEach(node =>
            node.Apply(AudioSettings.GetSoundEnable(), AudioSettings.GetSoundVolume()));

    /// <summary>Applies the music switch and volume, and starts the music that waited for the switch.</summary>
    public static void UpdateMusicVolume()
    {
        if (Ready is not { } player)
            return;

        if (AudioSettings.GetMusicEnable())
        {
            foreach (YetPlayMusicInfo music in player.mYetPlayMusic)
                player.StartMusic(music);
            player.mYetPlayMusic.Clear();
        }
        foreach (AudioPlayNode node in player.mCurrMusicsList)
            node.Apply(AudioSettings.GetMusicEnable(), AudioSettings.GetMusicVolume());
    }

    protected override void OnLateUpdate()
    {
        try
        {
            if (mPreloading is not { Count: 0 })
                Preload();
            Step(mCurrSoundsList, AudioSettings.GetSoundVolume());
            Step(mCurrMusicsList, AudioSettings.GetMusicVolume());
        }
        catch (Exception error)
        {
            FWDebugUtil.Exception(error, nameof(AudioSourceMgr));
        }
    }

    protected override void OnDestroy() => mInstance = null;

    /// <summary>
    /// Starts every clip of the sound table loading once the table and the pools are there, and takes each into the
    /// resident clips when it is in. A clip that fails is left to fail again when it is played.
    /// </summary>
    private void Preload()
    {
        if (mPreloading is null)
        {
            if (Ready is null || AssetPoolManager.mSoundsPool is null)
                return;
            mPreloading = new List<AssetPool.Cache>(MBDataSoundList.Count());
            for (int i = 0; i < MBDataSoundList.Count(); i++)
            {
                if (LoadClip(MBDataSoundList.Get(i)!.path) is { } clip)
                    mPreloading.Add(clip);
            }
        }

        for (int i = mPreloading.Count - 1; i >= 0; i--)
        {
            AssetPool.Cache clip = mPreloading[i];
            if (clip.IsAsync)
                continue;
            if (clip.asset is { } loaded)
                mResidentClips.Add(loaded);
            mPreloading.RemoveAt(i);
        }
    }

    /// <summary>The clip's place in the sound pool, or null where it failed before or no package has the file.</summary>
    private static AssetPool.Cache? LoadClip(string filename) =>
        IsShipped(filename) ? AssetPoolManager.mSoundsPool?.LoadAsync(PathOf(filename)) : null;

    /// <summary>
    /// The package index knows whether a file is there before its clip loads, so that a missing one plays nothing and
    /// gives no play id.
    /// </summary>
    private static bool IsShipped(string filename)
    {
        bool isShipped = PkgBundleMgr.Exists(PathOf(filename));
        if (!isShipped)
            MissingContent.Report("sound", PathOf(filename));
        return isShipped;
    }

    private static string PathOf(string filename) => PkgBundleMgr.CacheConcat(Folder, filename);

    private static AudioPlayNode? Find(List<AudioPlayNode>? nodes, uint index)
    {
        for (int i = 0; i < nodes?.Count; i++)
        {
            if (nodes[i].index == index)
                return nodes[i];
        }
        return null;
    }

    private bool Accepts(int soundId, PlayMode mode)
    {
        if (mode == PlayMode.Frame)
        {
            bool isFirst = mSoundForFrameFlagsDic.GetValueOrDefault(soundId) != Clock.Frame;
            mSoundForFrameFlagsDic[soundId] = Clock.Frame;
            return isFirst;
        }

        foreach (AudioPlayNode node in mCurrSoundsList)
        {
            if (mode == PlayMode.Single && node.IdForSound == soundId && node.IsWithinClip)
                return false;
        }
        return true;
    }

    private bool StartMusic(YetPlayMusicInfo music)
    {
        if (LoadClip(music.name) is not { } clip)
            return false;
        AudioPlayNode node = TakeNode(mCurrMusicsList);
        node.Begin(music.index, music.IdForAssetPool, clip, music.mIsLoop, fadeSeconds: 0);
        node.Apply(isEnabled: true, AudioSettings.GetMusicVolume());
        return true;
    }

    private AudioPlayNode TakeNode(List<AudioPlayNode> nodes)
    {
        nodes.Add(mAudioRecyclePool.TryDequeue(out AudioPlayNode? idle) ? idle : new AudioPlayNode(Transform));
        return nodes[^1];
    }

    private void Step(List<AudioPlayNode> nodes, float fullVolume)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            if (!nodes[i].Step(fullVolume))
                Remove(nodes, nodes[i]);
        }
    }

    private void RemoveAll(List<AudioPlayNode> nodes)
    {
        while (nodes.Count > 0)
            Remove(nodes, nodes[^1]);
    }

    private void Remove(List<AudioPlayNode> nodes, AudioPlayNode node)
    {
        node.End();
        mAudioRecyclePool.Enqueue(node);
        nodes[nodes.LastIndexOf(node)] = nodes[^1];
        nodes.RemoveAt(nodes.Count - 1);
    }

    private readonly record struct YetPlayMusicInfo(string name, int IdForAssetPool, bool mIsLoop, uint index);
}
