using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

// A widget's callback list as a Lua property: the scripts own at most one of its entries.
public static partial class LuaRgsHelper
{
    /// <summary>The scripts' entry of the list, added without a function when there is none.</summary>
    public static LuaEventDelegate EventDelegate_Get(CallbackList list)
    {
        if (list.Find<LuaEventDelegate>() is { } existing)
            return existing;
        var entry = new LuaEventDelegate();
        list.Add(entry);
        return entry;
    }

    /// <summary>The body of such a property's getter.</summary>
    public static int EventDelegate_Put(CallbackList list) => Put(EventDelegate_Get(list));

    /// <summary>The body of such a property's setter: a function sets the entry, nil removes it.</summary>
    public static void EventDelegate_Set(CallbackList list)
    {
        if (Get<LuaFunction>(3) is { } function)
            EventDelegate_Get(list).m_function = function;
        else if (list.Find<LuaEventDelegate>() is { } entry)
            list.Remove(entry);
    }

    /// <summary>Adds such a property to the class that is open, for a list of a component on the object.</summary>
    public static void ConvertionEventDelegate<T>(string name, Func<T, CallbackList> getter) where T : Component
    {
        CallbackList List() => getter(Require<T>(1, $"Attempt to index {name} on a nil value"));
        PropertyX(name, _ => EventDelegate_Put(List()), () => EventDelegate_Set(List()));
    }

    /// <summary>An entry that calls a Lua function, if it has one, without arguments.</summary>
    public sealed class LuaEventDelegate : CallbackEntry
    {
        private readonly Slot mSlot;

        internal LuaEventDelegate() : this(new Slot())
        {
        }

        private LuaEventDelegate(Slot slot) : base(slot.Invoke) => mSlot = slot;

        public LuaFunction? m_function
        {
            get => mSlot.Function;
            set => mSlot.Function = value;
        }

        private sealed class Slot
        {
            public LuaFunction? Function { get; set; }

            public void Invoke()
            {
                if (Function != null)
                    VCall(Function);
            }
        }
    }
}
