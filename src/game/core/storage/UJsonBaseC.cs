using System.Text.Json.Serialization;
using Grelvo.Platform.Services;

namespace Grelvo.Core;

/// <summary>A record whose public fields are kept as one JSON object in a file of the configuration folder.</summary>
public abstract class UJsonBaseC
{
    /// <summary>A settings record holds a few switches.</summary>
    private const long SizeLimit = DataFile.MiB;

    private readonly string mName;
    private readonly UnsavedMark mUnsaved;
    private int mGuardCount;

    /// <param name="name">The file's name. The default is the class's, without the namespace, which may change.</param>
    protected UJsonBaseC(string? name = null)
    {
        mName = string.IsNullOrEmpty(name) ? GetType().Name : name;
        mUnsaved = new UnsavedMark(Flush);
    }

    /// <summary>Holds off reading and writing until it is disposed; the last guard to go saves.</summary>
    [JsonIgnore]
    public Guard guard => new(this);

    protected static string mConfigDir => AssetBundleUri.m_dir_cfg;

    protected string mConfigUri => $"{mConfigDir}{mName}.db";

    /// <summary>For subclasses that keep a safety copy.</summary>
    protected string mConfigTmpUri => $"{mConfigDir}{mName}Tmp.db";

    /// <summary>Overwrites the fields that the file names.</summary>
    public void Read()
    {
        if (mGuardCount <= 0)
            Load();
    }

    /// <inheritdoc cref="UnsavedMark"/>
    [JsonIgnore]
    public bool IsUnsaved => mUnsaved.IsSet;

    /// <summary>True when the record is on disk now. A failure is logged.</summary>
    public bool Flush() => mGuardCount <= 0 && Write();

    protected virtual void Load() => Attempt(() =>
    {
        if (DataFile.Exists(mConfigUri))
            Json.Overwrite(DataFile.ReadAllText(mConfigUri, SizeLimit), this);
    });

    protected virtual bool Save()
    {
        bool isSaved = Attempt(() =>
        {
            DataFile.CreateFolder(mConfigDir);
            UTF8.SaveText(mConfigUri, Json.Write(this), SizeLimit);
        });
        if (!isSaved)
            DataFile.ReportWriteFailure(mConfigUri);
        return isSaved;
    }

    private bool Write() => mUnsaved.Note(Save());

    private bool Attempt(Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogError("UJsonBaseC error : {0}", failure.Message);
            FWDebugUtil.Log("UJsonBaseC file : {0}", mConfigUri);
            return false;
        }
    }

    /// <summary>Turns several changes into one write.</summary>
    public readonly struct Guard : IDisposable
    {
        private readonly UJsonBaseC mObjBase;

        internal Guard(UJsonBaseC record)
        {
            mObjBase = record;
            record.mGuardCount++;
        }

        public void Dispose()
        {
            if (--mObjBase.mGuardCount <= 0)
                mObjBase.Write();
        }
    }
}
