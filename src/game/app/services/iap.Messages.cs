/*
 * Turns a text from the host into a change of state, an event for the scripts or a line in the
 * log. CallbackFromPlugin splits off the first word and picks a branch by it; a report on
 * advertisements is split again before it is passed on. The host can call it by name, or OnUpdate
 * hands it one queued message a frame and logs whatever it throws.
 */
using Grelvo.Core;
using Grelvo.LuaHost;

namespace Grelvo.App;

// The host's answers. Each is a word for its kind and, after one space, the rest.
public partial class iap
{
    /// <summary>Handles a message at once.</summary>
    /// <exception cref="FormatException">The message lacks something that its kind needs.</exception>
    public void CallbackFromPlugin(string str)
    {
        var message = HostMessage.Parse(str);
        switch (message.Word)
        {
            case "prompt":
                break;
            case "buy_err":
                FWDebugUtil.Log("IAP err:{0}", message.Rest);
                VardoUI2DParent.CallOnEvent("IAP_RST_ERR", message.Rest);
                break;
            case "buy_rst":
                TakePurchase(message.Rest);
                break;
            case "buy_restore":
                FWDebugUtil.Log("IAP restore.");
                VardoUI2DParent.CallOnEvent("IAP_RST_RECOVER");
                break;
            case "uuid":
                TakeDeviceId(message.Rest);
                break;
            case "lang" or "debug":
                // The text is not used, but reading it makes a message that has none throw.
                _ = message.Rest;
                break;
            case "head":
                FWDebugUtil.Log(message.Rest == "fail" ? "head fail!!!" : "head ok: {0}", message.Rest);
                break;
            case "eea":
                TakeConsentAnswer(message.Rest);
                break;
            case "admob_banner" or "admob_inters" or "admob_reward":
                // For "admob_reward onRewarded gold 5" the report is the word onRewarded with the
                // rest "gold 5", which TakeReward splits once more.
                PassToAds(message.Word, HostMessage.Parse(message.Rest));
                break;
            case "share_rst":
                if (message.Rest == "2")
                    SocialLink.ShareLink();
                FWDebugUtil.Log("share_rst {0}", message.Rest);
                break;
            default:
                FWDebugUtil.Log("unknown rst:{0}", str);
                break;
        }
    }

    /// <summary>
    /// The purchase is written down before the scripts hear of it. A record in which no id is found
    /// reaches them with the empty text as its id.
    /// </summary>
    private static void TakePurchase(string record)
    {
        FWDebugUtil.Log("IAP rst:{0}", record);
        try
        {
            ze_rovuduza.AddBill(record);
        }
        finally
        {
            // Without a journal the scripts may still be able to save the goods. The failure goes on to the host, which
            // must not take the order as delivered.
            VardoUI2DParent.CallOnEvent("IAP_RST_OK", ze_rovuduza.BillIdOf(record) ?? "", record);
        }
    }

    private static void TakeConsentAnswer(string answer)
    {
        if (answer == "1")
        {
            // Set before the event, so that a script which reads it then finds 1. Any other answer
            // leaves the value as it was.
            GameGlobal.IsEEA = 1;
            VardoUI2DParent.CallOnEvent("GRELVO_FLUSH_EEA");
        }
        FWDebugUtil.Log("eea {0}", GameGlobal.IsEEA);
    }

    private static void PassToAds(string kind, HostMessage report)
    {
        // Reports that arrive while the object or its component does not exist are logged and
        // dropped.
        if (GoogleAdMobMgr.GetScenelet()?.Get<GoogleMobileAdsComponent>() is not { } ads)
            FWDebugUtil.Log(kind + " notfoundobj");
        else if (!ads.TryHandle(kind, report))
            FWDebugUtil.Log(kind + " unknown {0}", report.Word);
    }

    private void TakeDeviceId(string id)
    {
        FWDebugUtil.Log("uuid rst:{0}", id);
        // The text "null" keeps the id already held, and still confirms it unless it is empty.
        if (id != "null")
            device_id = id;
        else if (device_id == "")
            return;
        FWDebugUtil.Log("**** final device_id:[{0}]", device_id);
        tokenisok = true;
    }
}
