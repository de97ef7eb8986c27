using System.Text;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>
/// The bridge to the host activity: commands go out through it, and every answer comes in. This class alone is the
/// bridge of a run that has no host.
/// </summary>
public partial class iap : Behaviour
{
    /// <summary>The method by which the host answers.</summary>
    public const string method_name = nameof(CallbackFromPlugin);

    private const string TestIdFile = "dev_id.txt";
    private const long TestIdSizeLimit = DataFile.KiB;

    private readonly Queue<byte[]> asyncQueue = new();

    public static iap? instance { get => field.OrNull(); private set; }

    public static string device_id { get; private set; } = "PCUUID FOR TST";

    /// <summary>The scene object to which the host answers.</summary>
    public static string obj_name { get; private set; } = "";

    /// <summary>Whether the host has confirmed the device id.</summary>
    public bool tokenisok { get; private set; }

    public static void Init()
    {
        if (instance != null)
            return;
        var owner = new Scenelet(nameof(iap_apple), GameGlobal.AppHost?.Transform);
        instance = HostActivity.Current is null ? owner.Add<iap>() : owner.Add<iap_apple>();
        instance.DoInit();
    }

    public static string GetDevToken() => device_id;

    /// <summary>Puts a question to the host; 0 while there is no bridge.</summary>
    public static int Ask(string command, string parameter = "") => instance?.do_cmd(command, parameter) ?? 0;

    public virtual int do_init(string obj, string method) => Ignore("do_init");

    public virtual int do_setcallback(string obj, string method) => Ignore("do_setcallback");

    public virtual int do_cmd(string cmd, string param) => Ignore("do_cmd:" + cmd);

    public void BuyItem(string itemName) => do_cmd("buy", $"{itemName} 0 0");

    public void Restore() => do_cmd("restore", "");

    public void StartLogin() => do_cmd("login", "");

    public void SwitchAccount() => do_cmd("switch", "");

    public void clearAllNotification() => do_cmd("cancelalert", "");

    public void getDebug() => do_cmd("getDebug", "");

    public void ShowShop() => do_cmd("shop", getGUID());

    /// <summary>Asks for a notification that many seconds from now.</summary>
    public void AlertMsg(int sec, string msg)
    {
        if (sec > 0)
            do_cmd("alert", $"{sec} {msg}");
    }

    /// <summary>Takes a message in UTF-8 from any thread. One such message is handled each frame.</summary>
    public void MsgIn(byte[] data)
    {
        lock (asyncQueue)
            asyncQueue.Enqueue(data);
    }

    protected override void OnUpdate()
    {
        lock (asyncQueue)
        {
            if (!asyncQueue.TryDequeue(out byte[]? data))
                return;
            try
            {
                CallbackFromPlugin(Encoding.UTF8.GetString(data));
            }
            catch (Exception failure)
            {
                FWDebugUtil.Log("asyncQueue dequeue err:{0}", failure);
            }
        }
    }

    private static string getGUID() => Guid.NewGuid().ToString();

    private static int Ignore(string call)
    {
        FWDebugUtil.Log("null func: " + call);
        return 0;
    }

    /// <summary>An id for a run that has no host to ask: made once, and kept in a file.</summary>
    private static string LoadTestDeviceId()
    {
        string id;
        try
        {
            id = DataFile.ReadAllText(ze_rovuduza.GetCachePath() + TestIdFile, TestIdSizeLimit);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            FWDebugUtil.Log(failure.Message);
            id = $"PC{ze_rovuduza.GetCurTime()}";
            ze_rovuduza.WriteFile(TestIdFile, id, compress: false, cipher: false, TestIdSizeLimit);
        }
        FWDebugUtil.Log("GenTstUUID:{0}", id);
        FWDebugUtil.Log("in API start, device_id:{0}", id);
        return id;
    }

    private void DoInit()
    {
        obj_name = Scenelet.Name;
        do_init(obj_name, method_name);
        device_id = this is iap_apple ? ze_rovuduza.DeviceIdForAdmob : LoadTestDeviceId();
        FWDebugUtil.Log("do_init in device: {0}", device_id);
    }
}
