/*
 * Claims one finger at its press, remembers its latest position, and acts on the board when it is
 * released. The touch provider calls the three touch methods, and the end method looks up the cell
 * under the last position. The resulting action goes to PerformedHitsOnTouch, which picks a normal
 * move or a booster by mCurrentTouchState. With HandClickedTutorUsed set and a live finger
 * control, a hand animation runs first and the action waits for its end.
 */
using Grelvo.Boards;
using Grelvo.Core;
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

public sealed partial class BoardUiPuzzle
{
    /// <summary>Follows one finger, and turns its release into a move or the use of the armed booster.</summary>
    public sealed class CONTROL_T(LevelManager? levelManager) : ITouchEvent
    {
        private const float RecordedTapDelay = 0.2f;

        private Vector2 mLastPos;
        /// <summary>
        /// The id of the followed finger, or null when there is none; OnTouchBegin claims a finger
        /// only while this is null.
        /// </summary>
        private int? mTouchIndex;

        public UserTouchState mCurrentTouchState { get; set; }
        public LevelManager? CurrentLevelManager { get; } = levelManager;

        public bool GetIsMouseButtonUp => mTouchIndex == null;

        private Board? CurrentBoard => CurrentLevelManager?.mCurrentLevel?.CurrentBoard;

        public bool GetIsMouseButtonDown(int fingerId) => mTouchIndex == fingerId;

        public bool OnTouchBegin(int fingerId, Vector2 pos)
        {
            if (UiInput.Selected.IsAlive())
                return false;
            // A missing board fails the pattern too, so a press is refused whenever there is no
            // board to act on.
            if (CurrentBoard is not { mTapIsUserInteractionEnabled: true } || !LevelManager.mIsLevelDataLoaded)
                return false;
            if (FallDownManager.AreThereMechanicAnimations())
                return false;

            // With finger 0 held, a press of finger 1 is still answered with true but leaves 0 in
            // place, so the id checks ignore finger 1's moves and end.
            if (GetIsMouseButtonUp)
            {
                mTouchIndex = fingerId;
                mLastPos = pos;
            }

            return true;
        }

        public void OnTouchMove(int fingerId, Vector2 pos)
        {
            if (GetIsMouseButtonDown(fingerId))
                mLastPos = pos;
        }

        public void OnTouchEnd(int fingerId, Vector2 pos)
        {
            if (!GetIsMouseButtonDown(fingerId))
                return;

            // Freed before the action runs, so an early return or an exception there cannot keep
            // the next press from being claimed.
            mTouchIndex = null;
            mLastPos = pos;
            OnMouseButtonUp();
        }

        private static UserAction GetHitsOnTouch(Vector2 worldPos)
        {
            Scenelet? hit = FlatCollider.At(worldPos)?.Scenelet;
            // A collider without the tag, or a view whose item is out of reach, falls through to
            // the empty action, whose HitCell is null, so no callback runs.
            if (hit?.Tag == BlockSpaceUi.Tag && hit.Get<BlockSpaceUi>() is { } view && view.CanTouch())
                return new UserAction(view.BlockSpaceObject, UserAction.BlockHit);

            return UserAction.EmptyUserAction;
        }

        private static void ExecuteIfHit(Action<BlockSpace>? callback, UserAction action)
        {
            if (action.HitCell is { } cell)
                callback?.Invoke(cell);
        }

        private void OnMouseButtonUp()
        {
            if (main is not { } root)
                return;

            LevelManager.CheckIfSuggestMoveStateFalse();
            UserAction action = GetHitsOnTouch(ScreenToWorldPoint(mLastPos));
            if (HandClickedTutorUsed && root.FingerControl.IsAlive())
                PerformAfterFinger(root, action);
            else
                PerformedHitsOnTouch(action);
        }

        private void PerformAfterFinger(BoardUiPuzzle root, UserAction action)
        {
            if (action.HitCell is not { } cell || CurrentBoard is not { } board)
                return;

            // Raised only after the early return above, and lowered once in the finish handler,
            // which keeps the count balanced.
            board.IncreaseBlockerCount();
            var finger = new TaskCoroutine(root.CoHandMoveAndClickedAnimation(cell), RecordedTapDelay);
            finger.OnFinishedEvents += (_, _) =>
            {
                // The level may have changed during the animation: the action is then dropped, but
                // the count is still lowered on the captured board.
                if (board == CurrentBoard)
                    PerformedHitsOnTouch(action);
                board.DecreaseBlockerCount();
            };
        }

        private void PerformedHitsOnTouch(UserAction action)
        {
            BoosterManager? bar = main?.mBoosterManagerUi;
            // A booster state without a booster bar matches no guarded case and gives null, so the
            // tap does nothing.
            Action<BlockSpace>? use = mCurrentTouchState switch
            {
                UserTouchState.Normal => HandleNormalState,
                UserTouchState.YoyoBooster when bar != null => bar.YoyoBoosterUsedAtPoint,
                UserTouchState.RotorBooster when bar != null => bar.RotorBoosterUsedAtPoint,
                UserTouchState.PinataBooster when bar != null => bar.PinataBoosterUsedAtPoint,
                UserTouchState.Hammer2DBooster when bar != null => bar.HammerBoosterUsedAtPoint,
                _ => null,
            };
            ExecuteIfHit(use, action);
        }

        private void HandleNormalState(BlockSpace cell)
        {
            if (cell.HasJail())
                return;

            try
            {
                CurrentBoard?.UserPerfomedTouchOnCell(cell);
            }
            catch (Exception e)
            {
                // Caught here so that a failing move does not reach the touch provider and drop
                // the rest of the frame's input.
                FWDebugUtil.LogError("HandleNormalState, {0}", e);
            }
        }
    }
}
