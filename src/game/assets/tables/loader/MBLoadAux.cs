using System.Text.Json;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.Assets;

/// <summary>
/// Loads every design table at start-up, for the program and for the scripts, across frames: while one table is built,
/// the loader threads read the files of those behind it. A table that fails is logged and skipped.
/// </summary>
public sealed partial class MBLoadAux
{
    private const int MaxPostsPerStep = 9;
    private const int MaxTablesAhead = 40;

    private static MBLoadAux? mInstance;

    private readonly List<TableInfo> mTableInfos = [];
    private Routine? mRoutine;
    private bool mIsWaiting;
    private int mLoadIndex;
    private int mPostIndex;

    private MBLoadAux()
    {
    }

    /// <summary>Hook: enters Lua for one load.</summary>
    public static Func<ILuaTableBuilder>? OpenLuaTables { get; set; }

    /// <summary>Starts the load, unless it has been started.</summary>
    public static void Init()
    {
        if (MBLoader.mIsForceDoLoaded)
            return;
        MBLoader.mIsForceDoLoaded = true;
        LoadVerConfig();
        MBLoadAux loader = mInstance = new MBLoadAux();
        loader.mRoutine = GameGlobal.RoutineHost.X_StartBoostCoroutine("MBLoadAux.LoadAll", loader.LoadAll());
    }

    /// <summary>True when no load is running. Asking makes a running one hurry.</summary>
    public static bool LoadCheck()
    {
        mInstance?.mIsWaiting = true;
        return mInstance == null;
    }

    /// <summary>Empties the program's tables, so that <see cref="Init"/> starts afresh.</summary>
    public static void Unload()
    {
        mInstance?.mRoutine?.Stop();
        foreach (MBInfo info in MBInfoMgr.infos_.Values)
            info.mTable.Reset(0);
        MBLoader.mIsForceDoLoaded = MBLoader.mIsForceDoReload = false;
    }

    private IEnumerator LoadAll()
    {
        using var timer = new TinyPerf("MBLoadVerify");
        try
        {
            if (!ReadIndex())
                yield break;
            VerifyPost();
            yield return CoroutineTool.waitForEndOfFrame;

            using ILuaTableBuilder? lua = OpenLuaTables?.Invoke();
            yield return CoroutineTool.SafeCoroutine("MBLoadVer.LoadFiles", LoadFiles(lua));
        }
        finally
        {
            mTableInfos.ForEach(table => table.CloseFiles());
            mInstance = null;
        }
    }

    private unsafe bool ReadIndex()
    {
        using var index = new RawTable();
        if (!index.LoadJson(MBLoader.IndexUri, MBLoader.TextFolder)
            || !MBLoader.FindIndexColumns(index.Fields!, out int fileColumn, out int useColumn))
        {
            FWDebugUtil.LogFaultIf(MBLoader.CountsAgainstRelease(MBLoader.IndexUri, index.Files),
                "[MBLoadAux] failed load index_list");
            return false;
        }

        for (RawLine* line = index.mHead; line != null; line = line->GetNext())
        {
            RawText* file = line->GetText(fileColumn);
            RawText* use = line->GetText(useColumn);
            if (file == null || use == null)
                continue;
            bool useLua = use->Span.ContainsAny('u', 'x');
            var table = new TableDef(file->ToString(), useLua, MBLoader.IsForProgram(use->Span));
            if (table.useLua || table.useCS)
                mTableInfos.Add(new TableInfo(table));
        }
        return true;
    }

    /// <summary>Asks for the files of the next few tables.</summary>
    private void VerifyPost()
    {
        int limit = Math.Min(Math.Min(mPostIndex + MaxPostsPerStep, mLoadIndex + MaxTablesAhead), mTableInfos.Count);
        while (mPostIndex < limit)
        {
            TableInfo table = mTableInfos[mPostIndex++];
            Attempt(table, table.Post);
        }
    }

    private IEnumerator LoadFiles(ILuaTableBuilder? lua)
    {
        MBContext.LoadEnter();
        try
        {
            var context = new MBContext();
            for (; mLoadIndex < mTableInfos.Count; mLoadIndex++)
            {
                VerifyPost();
                TableInfo table = mTableInfos[mLoadIndex];
                while (!table.TakeFinishedFiles())
                {
                    if (mIsWaiting)
                        PkgBundleWorker.Flush(1);
                    yield return CoroutineTool.waitForEndOfFrame;
                }
                if (table.config != null)
                    Attempt(table, () => Build(table.Def, table.config, [.. table.files], context, lua));
                table.CloseFiles();
            }
        }
        finally
        {
            MBContext.LoadLeave();
        }
        MBLoader.AfterFileInit();
    }

    private static void Build(TableDef table, RawConfig config, RawAsset[] files, MBContext context,
        ILuaTableBuilder? lua, bool isShipped = false)
    {
        // The program's side reads first, because the scripts' side unquotes the bytes in place.
        using var lines = new RawTable();
        bool isRead = lines.LoadConfig(table.name, config, files);
        if (isRead && !MBContext.IdsAscend(lines, table.name,
                !isShipped && MBLoader.CountsAgainstRelease(table.uri, config.files)))
        {
            // Both sides search by id. The content build refuses such a table, but not one that an update brought.
            if (isShipped || ShippedTable(table) is not var (shippedConfig, shipped))
                return;
            try
            {
                Build(table, shippedConfig, shipped, context, lua, isShipped: true);
            }
            finally
            {
                Array.ForEach(shipped, file => file.Dispose());
            }
            return;
        }

        foreach ((string name, RawAsset file) in config.files!.Zip(files))
            RecordTableFile(MBLoader.TextFolder + name, table, file.Span);
        if (table.useCS && isRead)
            context.Load(table.name, lines);
        if (table.useLua)
            lua?.Build(table.name, table.uri, config, files);
    }

    /// <summary>
    /// The table's descriptor and files as the application ships them, as an update may have changed both; null when it
    /// lacks one.
    /// </summary>
    private static (RawConfig Config, RawAsset[] Files)? ShippedTable(TableDef table)
    {
        RawConfig config;
        using (RawAsset? descriptor = PkgBundleMgr.LoadShippedRaw(table.uri))
        {
            if (descriptor?.source is not { } json)
                return null;
            config = RawConfig.Parse(json);
        }
        return config.files is { Length: > 0 } && ShippedFiles(config) is { } files ? (config, files) : null;
    }

    private static RawAsset[]? ShippedFiles(RawConfig config)
    {
        RawAsset?[] files = [.. config.files!.Select(file => PkgBundleMgr.LoadShippedRaw(MBLoader.TextFolder + file))];
        if (Array.TrueForAll(files, file => file is not null))
            return files!;
        Array.ForEach(files, file => file?.Dispose());
        return null;
    }

    private static void Attempt(TableInfo table, Action work)
    {
        try
        {
            work();
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogFaultIf(table.CountsAgainstRelease, "[MBLoadAux] failed load table : {0}\n{1}",
                table.Def.name, failure);
            table.CloseFiles();
        }
    }

    /// <summary>A line of the index of tables.</summary>
    public sealed record TableDef(string name, bool useLua, bool useCS)
    {
        /// <summary>The descriptor.</summary>
        public string uri => MBLoader.DescriptorFolder + name;
    }

    /// <summary>A table on its way in: each of its files is first a request, then an asset.</summary>
    private sealed class TableInfo(TableDef def)
    {
        private readonly Queue<(string Name, Request Request)> filesReq = new();

        public TableDef Def => def;

        /// <summary>Null until the descriptor is read, and for a table that is skipped or done.</summary>
        public RawConfig? config { get; private set; }

        public List<RawAsset> files { get; } = [];

        /// <summary>Whether a failure of this table counts against the release.</summary>
        public bool CountsAgainstRelease => MBLoader.CountsAgainstRelease(def.uri, config?.files);

        public void Post()
        {
            config = ReadDescriptor();
            foreach (string file in config?.files ?? [])
            {
                string name = MBLoader.TextFolder + file;
                if (PkgBundleMgr.LoadAsync<RawAsset>(name) is not { } request)
                {
                    Skip(PkgBundleMgr.CountsAgainstRelease(name), "MBLoadVer: failed load async file : {0}", name);
                    return;
                }
                filesReq.Enqueue((name, request));
            }
        }

        /// <summary>True when there is nothing left to wait for.</summary>
        public bool TakeFinishedFiles()
        {
            while (filesReq.TryPeek(out (string Name, Request Request) next) && next.Request.IsDone)
            {
                // A file that an earlier table lists too has been disposed with that table, and is read anew.
                object? loaded = next.Request.data is RawAsset { IsDisposed: true }
                    ? PkgBundleMgr.Load<RawAsset>(next.Name)
                    : next.Request.data;
                if (loaded is RawAsset file)
                {
                    files.Add(file);
                    filesReq.Dequeue().Request.Release();
                }
                else
                {
                    Skip(PkgBundleMgr.CountsAgainstRelease(next.Name), "[MBLoadAux] failed commit async file : {0}",
                        next.Name);
                }
            }
            return filesReq.Count == 0;
        }

        public void CloseFiles()
        {
            while (filesReq.Count > 0)
                filesReq.Dequeue().Request.Release();
            files.ForEach(file => file.Dispose());
            files.Clear();
            config = null;
        }

        private RawConfig? ReadDescriptor()
        {
            bool counts = PkgBundleMgr.CountsAgainstRelease(def.uri);
            string? text = PkgBundleMgr.ABLoadText(def.uri, ".json");
            try
            {
                if (text == null)
                    Skip(counts, "MBLoadVer: failed load config : {0}", def.uri);
                else if (Json.Read<RawConfig>(text) is not { } descriptor)
                    Skip(counts, "MBLoadVer: bad json format : {0}", def.uri);
                else if (descriptor.files is null or [])
                    Skip(counts, "MBLoadVer: json empty files : {0}", def.uri);
                else
                    return descriptor;
            }
            catch (JsonException failure)
            {
                Skip(counts, "bad config file {0} \ntext{1},Exception {2}", def.uri, text, failure);
            }
            return null;
        }

        private void Skip(bool countsAgainstRelease, string reason, params ReadOnlySpan<object?> args)
        {
            FWDebugUtil.LogFaultIf(countsAgainstRelease, reason, args);
            CloseFiles();
        }
    }
}
