using Grelvo.LuaHost;

namespace Grelvo.Lobby;

/// <summary>
/// One slot of a <see cref="LurinUIScrollEndless"/>. At most once a frame it tells its script module that it shows
/// another page (<c>OnScrollChanged</c>) or has become the nearest to the centre (<c>OnScrollNearest</c>).
/// </summary>
public class ScrollSurface : LuaToVariables
{
    /// <summary>The id of the page it shows. Setting the id it has drops a pending change.</summary>
    public int gid
    {
        get;
        set => (changed, field) = (field != value, value);
    }

    public bool GetIsNearest
    {
        get;
        set
        {
            nearestChanged |= field != value;
            field = value;
        }
    }

    /// <summary>Where its page lies among all, from 0 to 1.</summary>
    public float normalize { get; set; }

    /// <summary>How much of that range one page takes.</summary>
    public float normalize_range { get; set; }

    public bool changed { get; set; }

    public bool nearestChanged { get; set; }

    /// <summary>How far it is from the scroll position, in pages, up to 1.</summary>
    public float mScale { get; private set; } = 1;

    /// <summary>The scale factor for that distance.</summary>
    public float mScale_x { get; private set; } = 1;

    /// <summary>Has the page filled again although its id is the same.</summary>
    public void ResetItem() => changed = true;

    /// <summary>Drops a pending change.</summary>
    public void WaitForCompletion() => changed = false;

    public void Prepare() => OnPrepare();

    /// <summary>The factor falls from the largest, at the scroll position, to the smallest one page away.</summary>
    public float UpdateScale(float endpos, float maxScale, float minScale)
    {
        mScale = normalize_range > 0 ? Maths.Clamp01(MathF.Abs(normalize - endpos) / normalize_range) : 0;
        mScale_x = maxScale - (maxScale - minScale) * mScale;
        OnUpdateScale();
        return mScale_x;
    }

    /// <summary>Fills the page, before the script hears of the change.</summary>
    protected virtual void OnPrepare() { }

    protected virtual void OnUpdateScale() { }

    protected override void OnLateUpdate()
    {
        if (changed)
        {
            changed = false;
            OnPrepare();
            if (!TryCall(LuaToAddonMgr.m_ref_OnScrollChanged))
                return;
        }

        if (!nearestChanged)
            return;
        nearestChanged = false;
        if (GetIsNearest)
            TryCall(LuaToAddonMgr.m_ref_OnScrollNearest);
    }

    /// <returns>False when the module has no such function.</returns>
    private bool TryCall(int nameRef)
    {
        if (!LuaToAddonMgr.CallCheck(mLuaModule, nameRef))
            return false;
        LuaToAddonMgr.CallFunction(PushSelf(), 0);
        return true;
    }
}
