using System.Runtime.InteropServices;
using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

public static partial class LuaRgsHelper
{
    /// <summary>The one entry through which Lua calls the program. A closure carries its function's index.</summary>
    public static class SafeCall
    {
        private static Info[] mCacheInfos = new Info[200];
        private static int mCount;

        /// <summary>Lists a function and returns its index, counted from 1.</summary>
        /// <param name="name">Its name in Lua.</param>
        /// <param name="function">What a closure of the index runs.</param>
        /// <param name="onMainState">False for a function of another state, which the host must not follow.</param>
        public static unsafe int Make(string name, LuaCSFunction function, bool onMainState = true)
        {
            if (mCount == 0)
                LuaStack.SetDispatcher(&Call);
            if (mCount == mCacheInfos.Length)
                Array.Resize(ref mCacheInfos, mCount * 2);
            mCacheInfos[mCount] = new Info(name, function, onMainState);
            return ++mCount;
        }

        /// <summary>Pushes a closure. That many values taken from the stack become its upvalues from 2 on.</summary>
        public static void Push(string name, LuaCSFunction function, int upCount = 0) =>
            PushClosure(Make(name, function), upCount);

        /// <summary>Pushes another closure of a listed function, or nil for index 0.</summary>
        public static void PushClosure(int index, int upCount = 0)
        {
            if (index != 0)
            {
                Stack.PushFunction(index, upCount);
                return;
            }
            Stack.Pop(upCount);
            Stack.PushNil();
        }

        /// <summary>The name under which the running function was listed, which a property shares with its two.</summary>
        public static string RunningName(LuaStack L) => ListedName(L) ?? "?";

        /// <summary>As <see cref="RunningName"/>, or null when what runs is no listed function.</summary>
        internal static string? ListedName(LuaStack L) =>
            L.RunningFunctionNumber() is var index and > 0 && index <= mCount ? mCacheInfos[index - 1].Name : null;

        internal static void Reset()
        {
            Array.Clear(mCacheInfos);
            mCount = 0;
        }

        // The runtime compiles an unmanaged entry once and without its later optimizations, so this one only forwards.
        [UnmanagedCallersOnly]
        private static int Call(LuaStack L, int index) => Dispatch(L, index);

        private static int Dispatch(LuaStack L, int index)
        {
            try
            {
                if (index < 1 || index > mCount)
                    throw new LuaError("SafeCallApi : bad function index " + index);
                ref Info info = ref mCacheInfos[index - 1];
                return L == Stack || !info.OnMainState ? info.Function(L) : CallOnThread(L, info.Function);
            }
            catch (Exception exception)
            {
                // A script hears what went wrong, not the program's stack and the paths of the machine that built it.
                return Raise(L, exception is LuaError
                    ? exception.Message
                    : $"[SafeCall] : exception \n{exception.GetType()}: {exception.Message}");
            }
        }

        private static int CallOnThread(LuaStack thread, LuaCSFunction function)
        {
            LuaStack outer = Stack;
            LuaToAddonMgr.m_L = thread;
            try
            {
                return function(thread);
            }
            finally
            {
                LuaToAddonMgr.m_L = outer;
            }
        }

        private static int Raise(LuaStack L, string message)
        {
            L.SetTop(0);
            try
            {
                L.Push(message);
            }
            catch (LuaError)
            {
                // There was no memory left for the text. The call must still end as an error.
                L.PushNil();
            }
            return LuaStack.Raise;
        }

        private readonly record struct Info(string Name, LuaCSFunction Function, bool OnMainState);
    }
}
