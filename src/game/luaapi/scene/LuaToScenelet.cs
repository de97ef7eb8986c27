/*
 * Gives Lua scripts their hold on scene objects: finding, spawning and recycling children, reading
 * and changing transforms, fetching components and playing animations. Register opens the base
 * class, then the scene object class, and fills the second with functions, tweens and properties.
 * A call takes its object from position 1, through Self where a missing one must raise an error,
 * or through GetScenelet where it is passed over or reported in other words. Method arguments
 * start at position 2, but the new value of a property lies at 3.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.LuaApi;

/// <summary>The Lua classes of engine objects and of scene objects. Widget classes share some functions.</summary>
public static partial class LuaToScenelet
{
    /// <summary>
    /// The scene object at position 1, for the functions that cannot do without it. A missing or destroyed one is the
    /// script's mistake, so it gets the usage error and not the program's stack.
    /// </summary>
    public static Scenelet Self =>
        GetScenelet(1) ?? throw new LuaError("invalid arguments to method: Scenelet:" + SafeCall.RunningName(LuaToAddonMgr.m_L));

    /// <summary>Must run before any engine object is pushed, since it decides how they are.</summary>
    public static void Register()
    {
        // Opened and closed at once, as it gets no members here, but it comes before the scene
        // object class, which names it as its base.
        RgsClass<EngineObject>("Engine.Object").Dispose();
        using (RgsClass<Scenelet, EngineObject>("Engine.Scenelet"))
        {
            RegisterFunctions();
            RegisterTweens();
            RegisterProperties();
        }
        LuaToAddonMgr.Weak.AddTypeInfo<LuaToAddonMgr.Weak.TypeInfo_Weak>(typeof(EngineObject));
    }

    /// <summary>The component on self or, when a path is passed at that position, on that child.</summary>
    public static T? GetSelfComponent<T>(int pathPosition) where T : Component
    {
        if (!IsArg(pathPosition))
            return Self.Get<T>();
        // An empty path is logged below and falls back to the object itself, whereas a path that
        // names no child throws.
        if (Get<string>(pathPosition) is { Length: > 0 } path)
            return (Self.Transform.Find(path) ?? throw new ArgumentException($"No child {path}.")).Scenelet.Get<T>();
        FWDebugUtil.LogError("bad arg {0}, need child name.", pathPosition);
        return Self.Get<T>();
    }

    /// <summary>
    /// Without a third number the depth stays: 10 and 20 on an object at z 5 give (10, 20, 5).
    /// </summary>
    public static void GO_SetPosition() => Self.Transform.LocalPosition = GetXyz(Self.Transform.LocalPosition.Z);

    public static int GO_GetPosition(LuaStack L) => PutXyz(Self.Transform.LocalPosition);

    public static void GO_SetScale() => Self.Transform.LocalScale = GetXyz(Self.Transform.LocalScale.Z);

    public static int GO_GetScale(LuaStack L) => PutXyz(Self.Transform.LocalScale);

    public static int GO_GetFontString(LuaStack L) =>
        PutWidget<Label>("Cann't find text arguments: Component:GetFontString");

    public static int GO_GetZorpTexture(LuaStack L) =>
        PutWidget<SpriteWidget>("Cann't find texture arguments: Scenelet:GetTexture");

    /// <summary>
    /// Unlike the two getters above, a child that is not found gives the script an empty result
    /// here, while a missing object raises the usage error.
    /// </summary>
    public static int GO_GetZorpLazyTexture(LuaStack L) => Put(Choose(Self, 2)?.Get<ZorpLazyTexture>());

    /// <summary>Adds the property "GO_depth" to the class that is open.</summary>
    public static void RegisterDepthProperty() =>
        PropertyX("GO_depth", _ => Self.Get<BoxCollider>() is { } box ? Put(box.Center.Z) : 0, SetDepth);

    /// <summary>Adds the property "GO_index" to the class that is open.</summary>
    public static void RegisterIndexProperty() => PropertyX("GO_index",
        _ => Put(GameIndexComponent.CheckArg(Self).gameId),
        () => GameIndexComponent.CheckArg(Self).gameId = Get<int>(3));

    private static void RegisterFunctions()
    {
        FunctionX("GO_GetComponent", GO_GetComponent);
        FunctionX("GO_Find", L => Put(VardoUIPrefs.GO_FindCall_X(Self, LuaRuntimeMgr.GetString(L, 2))));
        // A missing object is passed over, so a script may call this for one that has already
        // gone.
        FunctionX("GO_DestroySelf", () => GetScenelet(1)?.GreenRecycle());
        FunctionX("GO_GetChild", _ => Put(ChildAt(Self, Get<int>(2))));
        FunctionX("GO_AddChild", GO_AddChild);
        FunctionX("GO_DestroyChild", GO_DestroyChild);
        FunctionX("GO_SetPosition", GO_SetPosition);
        FunctionX("GO_GetPosition", GO_GetPosition);
        FunctionX("GO_SetScale", GO_SetScale);
        FunctionX("GO_GetScale", GO_GetScale);
        FunctionX("GO_RotateDegree", GO_RotateDegree);
        FunctionX("GO_SetScript", LuaToScriptObject.SetScript);
        FunctionX("GO_RemoveScript", LuaToScriptObject.RemoveScript);
        FunctionX("GO_GetZorpLazyTexture", GO_GetZorpLazyTexture);
        FunctionX("GO_GetFontString", GO_GetFontString);
        FunctionX("GO_GetZorpTexture", GO_GetZorpTexture);
        FunctionX("GO_GetZorpSlider", _ => PutWidget<Slider>("Cann't find texture arguments: Scenelet:GetSlider"));
        FunctionX("GO_ZorpClickEnable", LuaToInteractable.Enable);
        FunctionX("GO_ZorpClickDisable", LuaToInteractable.Disable);
        FunctionX("GO_SetZorpDocking", GO_SetZorpDocking);
        FunctionX("GO_SetZorpGrayscale", GO_SetZorpGrayscale);
        FunctionX("GO_SetZorpDrawAlpha", () => GetComponent<Panel>(1)?.Alpha = Get<float>(2));
        FunctionX("GO_MarkParentAsChanged", LuaToScriptObject.GO_MarkParentAsChanged);
        FunctionX("GO_WorldPointToLocal", GO_WorldPointToLocal);
        FunctionX("GO_PlayAnimation", GO_PlayAnimation);
        FunctionX("Animator_GetCurrentStateLength", _ => Put(
            (Self.Get<Animator>() ?? throw new InvalidOperationException("The object has no animator.")).StateLength));
    }

    private static void RegisterProperties()
    {
        // An object without LuaToVariables has no script table to give, so the script gets nil.
        PropertyX("GO_self", _ => Self.Get<LuaToVariables>()?.PushSelf() ?? PutNil());
        PropertyX("GO_active", _ => Put(Self.Active), () => Self.Active = Get<bool>(3));
        RegisterDepthProperty();
        // Keeping the world placement leaves the object where it is seen, so its local position
        // changes with the new parent. An object without a parent reads as empty.
        PropertyX("GO_parent",
            _ => Put(Self.Transform.Parent?.Scenelet),
            () => Self.Transform.SetParent(GetTransform(3), keepWorld: true));
        PropertyX("GO_childCount", _ => Put(Self.Transform.Children.Length));
        RegisterIndexProperty();
        PropertyX("GO_worldPoint", L => LuaRuntimeMgr.Push(L, Self.Transform.Position), SetWorldPoint);
        PropertyX("GO_onUpdate", null, () => UpdateComponent.CheckArg(Self).fnUpdate = Get<LuaFunction>(3));
    }

    private static int GO_GetComponent(LuaStack L)
    {
        Type type = Get<Type>(2) ?? throw new ArgumentException("The component's type is missing.");
        // Position 3 may name a child by index or path. Without it, the component is taken from
        // the object itself.
        return Put(Choose(Self, 3)?.Get(type));
    }

    private static int GO_AddChild(LuaStack L)
    {
        Transform parent = Self.Transform;
        // A missing path and a spawn that yields nothing end in the same error below, so a script
        // that gets past this call has a child.
        Scenelet? child = Get<string>(2) is { } path ? PrefabPoolExtensions.SpawnScenelet(parent, path) : null;
        return Put(child ?? throw new LuaError("invalid arguments to method: GO_AddChild"));
    }

    private static void GO_DestroyChild()
    {
        Scenelet self = Self;
        // ChildAt throws for a negative index, so such a value is sifted out first: -1 does
        // nothing, and neither does an index past the last child.
        if (Get<int>(2) is >= 0 and var index)
            ChildAt(self, index)?.GreenRecycle();
    }

    private static void GO_RotateDegree()
    {
        Vector3 angles = Self.Transform.LocalAngles;
        // Turns by the given degrees from the present angle. Wrapping the sum keeps repeated turns
        // from growing it without bound.
        Self.Transform.LocalAngles = angles with { Z = Maths.WrapAngle(angles.Z + Get<float>(2)) };
    }

    private static void GO_SetZorpDocking()
    {
        Transform self = Self.Transform;
        Transform parent = self.Parent ?? throw new InvalidOperationException("The object has no parent.");
        float width = Widget.MeasureBounds(self, self).Width;
        float parentWidth = Widget.MeasureBounds(parent, parent).Width;
        // While the parent is at least as wide, its width cancels out and x is the offset less
        // half the object's own width: offset 10, parent 200 and object 50 give 10 - 100 + 75 =
        // -15. For a wider object it does not: offset 10, parent 50 and object 200 give 10 - 25 +
        // 75 = 60.
        float x = Get<float>(2) - parentWidth / 2 + MathF.Abs(parentWidth - width) / 2;
        self.LocalPosition = self.LocalPosition with { X = x };
    }

    private static void GO_SetZorpGrayscale()
    {
        // The flag picks the shader once, and all the lazy textures found then share it. Widgets
        // of other kinds keep theirs.
        Shader shader = ZorpShaderMgr.LoadGrey(Get<bool>(2));
        List<ZorpLazyTexture> textures = [];
        Self.GetAllInChildren(textures);
        foreach (ZorpLazyTexture texture in textures)
            texture.Shader = shader;
    }

    /// <summary>Mode 1 ignores the object's rotation and scale. The result is rounded up.</summary>
    private static int GO_WorldPointToLocal(LuaStack L)
    {
        Transform self = Self.Transform;
        Vector3 point = LuaRuntimeMgr.GetVector3(L, 2);
        // For an unrotated object at x 10 with a world scale of 2, the world x 30 gives 20 in mode
        // 1 and 10 otherwise.
        Vector3 local = Get<int>(3) == 1 ? point - self.Position : self.ToLocal(point);
        // Each axis goes towards positive infinity, not away from zero: 1.2 becomes 2, and -1.2
        // becomes -1.
        return LuaRuntimeMgr.Push(L, Vector3.Round(local, MidpointRounding.ToPositiveInfinity));
    }

    private static int GO_PlayAnimation(LuaStack L)
    {
        // A missing object is passed over in silence, but an object without an animator is logged.
        if (GetScenelet(1) is not { } self)
            return 0;
        if (self.Get<Animator>() is not { } animator)
        {
            FWDebugUtil.LogError("GO_PlayAnimation err.not find Animator");
            return 0;
        }
        string state = LuaRuntimeMgr.GetString(L, 2);
        // Comes before Play, since resetting the animator afterwards would undo the state just
        // started.
        animator.Rebind();
        animator.Enabled = true;
        // Written on each call, so that the speed of an earlier call does not carry over when the
        // script gives none.
        animator.Speed = GetOr(3, 1f);
        animator.Play(state);
        return 0;
    }

    private static void SetDepth()
    {
        // The depth is the z of the collider's centre, not of the transform. Without a box
        // collider the write is ignored, and a read returns no value.
        if (Self.Get<BoxCollider>() is { } box)
            box.Center = box.Center with { Z = Get<float>(3) };
    }

    private static int SetWorldPoint(LuaStack L)
    {
        // The z that the script passes is dropped, so the object always lands at world depth 0.
        Self.Transform.Position = LuaRuntimeMgr.GetVector3(L, 3) with { Z = 0 };
        return 0;
    }

    /// <summary>The child that an index or a path at that position names; without either, the object itself.</summary>
    private static Scenelet? Choose(Scenelet? self, int position) => LuaToAddonMgr.m_L.TypeAt(position) switch
    {
        LuaType.Number when self != null => ChildAt(self, Get<int>(position)),
        LuaType.String => VardoUIPrefs.GO_FindCall_X(self, Get<string>(position)!),
        _ => self,
    };

    /// <summary>
    /// Counts from 0: with three children, 2 is the last, 3 gives null and -1 throws.
    /// </summary>
    private static Scenelet? ChildAt(Scenelet parent, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ReadOnlySpan<Transform> children = parent.Transform.Children;
        return index < children.Length ? children[index].Scenelet : null;
    }

    /// <summary>
    /// Takes GetScenelet and not Self, so that a path can still be looked up when position 1 holds
    /// no object. The given error is raised when no object results; one that merely lacks the
    /// component gives an empty result.
    /// </summary>
    private static int PutWidget<T>(string error) where T : Component =>
        Put((Choose(GetScenelet(1), 2) ?? throw new LuaError(error)).Get<T>());

    private static Vector3 GetXyz(float zWhenAbsent) => new(Get<float>(2), Get<float>(3), GetOr(4, zWhenAbsent));

    private static int PutXyz(Vector3 vector) => Put(vector.X, vector.Y, vector.Z);
}
