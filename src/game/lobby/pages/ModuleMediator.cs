using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;
using Grelvo.Scene;

namespace Grelvo.Lobby;

/// <summary>
/// Ties the lobby's three pages to the bar of buttons under them: a tap on a button, or a drag that settles on a page,
/// selects that page. There is one pager at a time, and its state is static so that the scripts can reach it.
/// </summary>
public sealed partial class ModuleMediator : Behaviour
{
    private const int NoPage = -1;
    private const int PageCount = 3;
    private const int FirstButtonId = 91000;
    private const float MarkerScale = 0.64f;
    private const float MarkerSpacing = 224;
    private const float MarkerSeconds = 0.2f;

    private static PagingData[] mPageDataArray = [];
    private static LurinUIScrollEndless? mScrollCtrl;
    private static Transform? mButtonFront;
    private static TaskCoroutine? mPageFrontTask;

    /// <summary>Holds the button bar, "DownCtrl". Fitting the screen hides it; the scripts show it again.</summary>
    [Authored] public Scenelet? MonoView;

    /// <summary>The object with the <see cref="StretchedSticker"/>.</summary>
    [Authored] public Scenelet? Container;

    // Layout markers.
    [Authored] public Scenelet? TopPosition;
    [Authored] public Scenelet? DownPosition;

    /// <summary>The selected page; -1 for none.</summary>
    public static int mCurrentPage { get; private set; } = NoPage;

    private static ScrollSurface[] Slots => mScrollCtrl.OrNull()?.GetTab() ?? [];

    /// <summary>Selects a page: centres and opens it, plays the bar's clips and moves the marker.</summary>
    public static void TouchPage(int page)
    {
        // Centring calls back into this method, so the page must be current by then.
        int old = mCurrentPage;
        mCurrentPage = page;
        if (old == page)
            return;
        if (Slots.Length > 0)
            mScrollCtrl!.SetCenterOnIndex(page, false);

        bool wasSelected = old >= 0;
        (string direction, int step) = page < old ? ("Left", -1) : ("Right", 1);
        for (int passed = old; wasSelected && passed != page; passed += step)
        {
            DataOf(passed)?.Out();
            DataOf(passed)?.Play(passed == old ? $"SmallTo{direction}" : $"MoveTo{direction}");
        }

        DataOf(page)?.In(first: true);
        mPageFrontTask?.Stop();
        mPageFrontTask = new TaskCoroutine(CoMoveMarker(page));
        if (wasSelected)
            DataOf(page)?.Play($"{direction}ToLarge");
    }

    /// <summary>The pager's page callback.</summary>
    public static void EndDragItem(int page) => TouchPage(page);

    protected override void OnCreate()
    {
        mScrollCtrl = Transform.Find<LurinUIScrollEndless>("ScrollView/ChildParent");
        mScrollCtrl?.onDragingPage = EndDragItem;

        Transform? bar = MonoView?.Transform.Find("DownCtrl");
        mButtonFront = bar?.Find("CG_Front");
        mPageDataArray = [.. Enumerable.Range(0, PageCount).Select(page => new PagingData(page, bar))];

        if (Container?.Get<StretchedSticker>() is not { } sticker)
            return;
        if (sticker.GetIsStarted)
            DoSticker();
        else
            sticker.AddOnAfterStretched(DoSticker, sticker.runOnlyOnce);
    }

    private static PagingData? DataOf(int page) => mPageDataArray.ElementAtOrDefault(page);

    private static BigSurface? FindPage(int page) => (Slots.ElementAtOrDefault(page) as BigSurface).OrNull();

    private static void OnButtonClick(Scenelet button)
    {
        if (button.Get<GameIndexComponent>() is { } index)
            TouchPage(index.gameId - FirstButtonId);
    }

    private static IEnumerator CoMoveMarker(int page)
    {
        if (mButtonFront.OrNull() is not { } marker)
            yield break;
        marker.LocalScale = new Vector3(MarkerScale);
        yield return marker.MoveTo(new Vector3((page - 1) * MarkerSpacing, 0, 0), MarkerSeconds, Ease.Linear);
    }

    private void DoSticker()
    {
        foreach (PagingData page in mPageDataArray)
            page.SetBoxColOffset();
        TopPosition?.Active = false;
        DownPosition?.Active = false;
        MonoView?.Active = false;
    }

    /// <summary>One page's button in the bar.</summary>
    private sealed class PagingData
    {
        private const float RestingWidth = 200;
        private const float SelectedWidth = 240;
        private const float mSizeDeltaY = 140;
        private const float TapDepth = 0.2f;

        private readonly int mPageID;
        private readonly ClipPlayer? mSelfAnimator;
        private readonly BoxCollider? mClickedButton;

        public PagingData(int page, Transform? bar)
        {
            mPageID = page;
            mSelfAnimator = bar?.Find<ClipPlayer>($"Button_{page}/child");
            if (VardoUIPrefs.GO_FindCall(bar, $"Button_{page}/child/child/Button") is not { } button)
                return;

            mClickedButton = button.Get<BoxCollider>();
            GameIndexComponent.CheckArg(button).gameId = FirstButtonId + page;
            UiListener.On(button).Click = OnButtonClick;
        }

        public void SetBoxColOffset()
        {
            mClickedButton?.Center = new Vector3(0, -2, -3.5f);
            SetTapWidth(RestingWidth);
        }

        public void In(bool first)
        {
            SetTapWidth(SelectedWidth);
            FindPage(mPageID)?.Open(first);
        }

        public void Out()
        {
            SetTapWidth(RestingWidth);
            FindPage(mPageID)?.Close();
        }

        public void Play(string motion) => mSelfAnimator.OrNull()?.Play($"Button_{mPageID}_{motion}");

        private void SetTapWidth(float width) => mClickedButton?.Size = new Vector3(width, mSizeDeltaY, TapDepth);
    }
}
