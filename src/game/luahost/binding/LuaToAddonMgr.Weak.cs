using Grelvo.Platform.Lua;

namespace Grelvo.LuaHost;

public static partial class LuaToAddonMgr
{
    /// <summary>Decides, type by type, how an object becomes a Lua handle.</summary>
    public static class Weak
    {
        private static readonly Dictionary<Type, TypeInfo> mDictTypeInfos = new(100);

        /// <summary>Binds a push policy to a type and to all that derive from it.</summary>
        public static void AddTypeInfo<TPolicy>(Type type) where TPolicy : TypeInfo, new() =>
            mDictTypeInfos[type] = new TPolicy { classType = type };

        /// <inheritdoc cref="HandleTranslator.getRawNetObject"/>
        public static object? GetObject(int index) => mTranslator.getRawNetObject(m_L, index);

        internal static void Push(object value)
        {
            Type type = value.GetType();
            if (!mDictTypeInfos.TryGetValue(type, out TypeInfo? policy))
                policy = mDictTypeInfos[type] = InheritPolicy(type);
            policy.Put(value);
        }

        internal static void Reset()
        {
            mDictTypeInfos.Clear();
            TypeInfo_Weak.weakPush = 0;
        }

        private static TypeInfo InheritPolicy(Type type)
        {
            for (Type? ancestor = type.BaseType; ancestor != null; ancestor = ancestor.BaseType)
            {
                if (mDictTypeInfos.TryGetValue(ancestor, out TypeInfo? policy))
                    return policy.New(type);
            }
            return new TypeInfo_Object { classType = type };
        }

        /// <summary>A reference to the metatable of the type's Lua class, or of its nearest base with one.</summary>
        private static int GetMetatable(Type? type)
        {
            for (; type != null; type = type.BaseType)
            {
                using GuardStack guard = MakeGuard();
                m_L.RawGetField(LuaStack.Registry, RegistryName(type));
                if (m_L.TypeAt(-1) != LuaType.Table)
                    continue;

                // A base that was only named by a class has an empty metatable.
                m_L.RawGetField(-1, "__gc");
                if (m_L.ToBoolean(-1))
                    return m_L.ToRef(-2);
            }
            return mTranslator.PlainMetatableRef;
        }

        /// <summary>The push policy of one exact type.</summary>
        public abstract class TypeInfo
        {
            private int mMeta = LuaStack.NoRef;

            internal Type classType { get; init; } = typeof(object);

            private protected int meta => mMeta != LuaStack.NoRef ? mMeta : mMeta = GetMetatable(classType);

            internal abstract void Put(object value);

            internal abstract TypeInfo New(Type derived);
        }

        /// <summary>One handle for each object, which keeps it alive while Lua holds that handle.</summary>
        public sealed class TypeInfo_Object : TypeInfo
        {
            internal override void Put(object value) => mTranslator.PushShared(m_L, value, meta);

            internal override TypeInfo New(Type derived) => new TypeInfo_Object { classType = derived };
        }

        /// <summary>A new handle for each push, which reads as nothing once the engine object is gone.</summary>
        public sealed class TypeInfo_Weak : TypeInfo
        {
            /// <summary>How many such handles were made since the last completed collection cycle.</summary>
            public static int weakPush { get; internal set; }

            internal override void Put(object value)
            {
                if (value is not EngineObject { IsDestroyed: false } alive)
                {
                    m_L.PushNil();
                    return;
                }
                mTranslator.PushWeak(m_L, alive, meta);
                weakPush++;
            }

            internal override TypeInfo New(Type derived) => new TypeInfo_Weak { classType = derived };
        }
    }
}
