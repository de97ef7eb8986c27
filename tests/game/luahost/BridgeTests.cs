/*
 * Checks how values, calls and errors cross between C# and Lua. Most tests open a module or class
 * with RgsM or RgsClass, register members inside the using block and then run a script against
 * them. A registered body reads its arguments by position with Get and returns how many results it
 * pushed, which is why several Put calls are added together. SetGlobal, GetVar and the Global and
 * Hold helpers carry values across without a module. Calls that start in C# either log a Lua error
 * or throw it, depending on the entry used.
 */
using System.Runtime.CompilerServices;
using Grelvo.Bench;
using Grelvo.LuaHost;
using Grelvo.Platform.Lua;
using Grelvo.Platform.Ui;
using static Grelvo.LuaHost.LuaRgsHelper;

namespace Grelvo.Tests.LuaHost;

public sealed class BridgeTests : LuaTest
{
    /// <summary>
    /// The value is discarded because the read is wanted for its effect: the tests register modules
    /// before they run their first script.
    /// </summary>
    public BridgeTests() => _ = Stack;

    /// <summary>
    /// An int clamps, so 1e30 gives 2147483647, while narrower types wrap: 300 as a byte is 300 -
    /// 256 = 44, and 200 as an sbyte is -56. What is no number gives 0. A long reaches the script
    /// as unsigned decimal text, since a Lua number is a double and exact only up to 2^53. Its text
    /// is read digit by digit, past spaces and up to another character, so " 1 2x3" gives 12.
    /// </summary>
    [Fact]
    public void ValuesConvertByTheirRules()
    {
        using (RgsM("As"))
        {
            Echo<int>("int");
            Echo<uint>("uint");
            Echo<byte>("byte");
            Echo<sbyte>("sbyte");
            Echo<long>("long");
            Echo<bool>("bool");
            Echo<string>("text");
            Echo<LuaStringBuffer>("bytes");
            Echo<DayOfWeek>("day");
            Echo<LuaFunction>("func");
            Echo<Type>("type");
            Echo<object>("any");
        }

        // Truth follows Lua, so 0 and an empty text are true. An enum name must match in case, yet
        // a number in a text is accepted: "2" is Tuesday. The is_ checks ask whether a value would
        // convert, so "12" passes as an int, and a nil passed as an argument differs from none at
        // all. An exception reaches the script with its type and message but without the C# stack
        // trace.
        Lua("""
            same(As.int(3.9), 3, As.int(-3.9), -3, As.int("12"), 12, As.int("abc"), 0, As.int({}), 0, As.int(), 0)
            same(As.int(1e30), 2147483647, As.int(-1e30), -2147483648, As.int(0 / 0), 0)
            same(As.uint(-1), 4294967295, As.uint(4e9), 4e9, As.byte(300), 44, As.byte(-1), 255, As.sbyte(200), -56)
            same(As.long(-1), "18446744073709551615", As.long("18446744073709551615"), "18446744073709551615")
            same(As.long(5.7), "5", As.long(" 1 2x3"), "12", As.long("-5"), "0")
            same(As.bool(0), true, As.bool(""), true, As.bool(), false)
            same(As.text("a\0ü"), "a\0ü", As.text(1.5), "1.5", As.text(true), nil, As.text(""), "")
            same(As.text(("é"):rep(5000)), ("é"):rep(5000), As.bytes("\255\0\254"), "\255\0\254")
            same(As.day("Friday"), "Friday", As.day(1), "Monday", As.day("2"), "Tuesday")
            same(As.func(print), print, As.func(nil), nil, As.any(7), 7, As.any({}), nil)
            same(As.type("System.String"), As.type("System.String"), As.type(1), nil)

            same(As.is_int("12"), true, As.is_text(12), true, As.is_bytes(12), false, As.is_bool(1), false)
            same(As.is_day("friday"), false, As.is_day(99), true, As.is_any(nil), true, As.is_any(), false)

            fails("[SafeCall] : exception \nSystem.ArgumentException: ", As.day, "friday")
            local _, message = pcall(As.day, "friday")
            assert(not message:find("   at ", 1, true) and not message:find(".cs:", 1, true), message)
            fails("Converter : bad function", As.func, 5)
            fails("Converter : bad function", As.func)
            fails("bad type name : No.Such", As.type, "No.Such")
            fails("null type", As.type, newproxy())
            """);
    }

    [Fact]
    public void TheTwoUntypedPushesDiffer()
    {
        // This push turns a long into unsigned text and an enum into its name, and leaves the
        // vector an opaque userdata.
        using (RgsM("T"))
            FunctionX("Put", _ => PutVarObject(-1L) + PutVarObject(DayOfWeek.Friday) + PutVarObject(Vector2.One));
        // SetGlobal differs on the same values: the long becomes the number -1, the enum a
        // userdata, and the colour one of the script's own tables with a class.
        SetGlobal("wide", -1L);
        SetGlobal("day", DayOfWeek.Friday);
        SetGlobal("tint", new Color(0.25f, 0.5f, 1));

        Lua("""
            local text, name, vector = T.Put()
            same(text, "18446744073709551615", name, "Friday", type(vector), "userdata")
            same(wide, -1, type(day), "userdata", tint, Color(0.25, 0.5, 1), tint.class, "Color")
            point = Vector3(1, 2, 3) * 2 - Vector3(1, 1, 1)
            """);

        using GuardStack guard = Stack.Guard();
        // The script left (1, 2, 3) * 2 - (1, 1, 1) here, so the vector read back must be (1, 3,
        // 5).
        Stack.GetField(LuaStack.Globals, "point");
        Assert.Equal(new Vector3(1, 3, 5), LuaRuntimeMgr.GetVarObject(Stack, -1));
    }

    [Fact]
    public void RaysBoundsHitsAndTouchesCrossBothWays()
    {
        using (RgsM("V"))
        {
            // Echo reads and pushes without naming a type, so the kind must be recognised from the
            // value itself. Point asks for a vector and so shows what is refused as one.
            FunctionX("Echo", _ => LuaRuntimeMgr.PushVarObject(LuaToAddonMgr.m_L,
                LuaRuntimeMgr.GetVarObject(LuaToAddonMgr.m_L, 1)));
            FunctionX("Point", L => LuaRuntimeMgr.Push(L, LuaRuntimeMgr.GetVector3(L, 1)));
        }
        var box = new Scenelet("Box");
        FlatCollider collider = box.Add<FlatCollider>();
        collider.Size = new Vector3(1, 1, 0);
        // The distance is the length of (0.375, 0.5), which is 0.625: a 3-4-5 triangle scaled by
        // 0.125, so the numbers are exact in binary.
        SetGlobal("hit", FlatCollider.HitAt(new Vector2(0.375f, 0.5f)));
        SetGlobal("touch", new Touch(3, TouchStage.Moved, new Vector2(10, 20), new Vector2(1, -1)));
        // The direction has length 2 and is stored with length 1, so the script sees (0, 0, 1) and
        // the point at distance 2 is (1, 1, 3).
        SetGlobal("rays", new[] { new Ray(Vector3.One, new Vector3(0, 0, 2)) });
        // The arguments are centre and size, so the box reaches half the size each way: its lowest
        // corner is (-1, -2, -3). The corner (1, 2, 3) still counts as inside, while a y of 2.1
        // does not.
        SetGlobal("area", new Bounds(Vector3.Zero, new Vector3(2, 4, 6)));

        Lua("""
            same(hit.class, "Raycast", hit.point, Vector3(0.375, 0.5, 0), hit.distance, 0.625)
            same(touch.class, "Touch", touch.id, 3, touch.stage, "Moved")
            same(touch.position, Vector2(10, 20), touch.delta, Vector2(1, -1))
            local first = rays[0]
            same(first, Ray(1, 1, 1, 0, 0, 1), first.class, "Ray", first:GetPoint(2), Vector3(1, 1, 3))
            same(area, Bounds(Vector3(0, 0, 0), Vector3(2, 4, 6)), area.class, "Bounds", area:GetMin(), Vector3(-1, -2, -3))
            same(area:Contains(Vector3(1, 2, 3)), true, area:Contains(Vector3(0, 2.1, 0)), false)

            local made = Ray(Vector3(1, 2, 3), Vector3(0, 0, -2))
            same(V.Echo(made), made, V.Echo(area), area, V.Echo(hit).class, "Raycast")
            fails("Vector3 expected, got nil", V.Echo, setmetatable({}, Ray))

            -- A value of another class is no vector, though one of another size is.
            for _, other in ipairs({ made, { class = "Ray" }, area, Color(1, 0, 0) }) do
                same(select(2, pcall(V.Point, other)), "Vector3 expected, got " .. other.class)
            end
            fails("Vector2 expected, got Bounds", Vector2.Get, area)
            same(select(2, pcall(Ray.Get, area)), "Ray expected, got Bounds", select(2, pcall(Bounds.Get, touch)), "Bounds expected, got Touch")
            same(V.Point(Vector2(1, 2)), Vector3(1, 2, 0), V.Point({ x = 4 }), Vector3(4, 0, 0), Vector3.Get(Vector4(1, 2, 3, 4)), 1)

            -- A script's own table may have a "class" of its own, a name or a class table, and is read by its fields.
            local Enemy = {}
            Enemy.__index = Enemy
            Enemy.class = Enemy
            local named = { class = "Enemy", x = 1, y = 2, z = 3 }
            local object = setmetatable({ x = 4, y = 5, z = 6 }, Enemy)
            same(V.Point(named), Vector3(1, 2, 3), V.Point(object), Vector3(4, 5, 6), Vector2.Get(object), 4)
            same(select(4, Color.Get({ class = "Paint", r = 1, g = 0.5, b = 0, a = 0.25 })), 0.25)
            same(V.Echo(Bounds(named, object)), Bounds(1, 2, 3, 4, 5, 6), Ray.Get({ class = "Beam", origin = named, direction = object }), 1)

            -- So is one whose class names no kind; one whose reading raises gives that error, and is read once.
            for _, class in ipairs({ 5, true, Vector3, Ray }) do
                same(V.Point({ class = class, x = 1, y = 2, z = 3 }), Vector3(1, 2, 3))
            end
            local reads = 0
            local hostile = setmetatable({}, { __index = function(_, key) reads = reads + 1 error("no " .. key) end })
            fails("no class", V.Point, hostile)
            fails("no class", V.Echo, hostile)
            same(reads, 2)
            collider, ray, area = hit.collider, made, Bounds(1, 2, 3, 4, 5, 6)
            """);

        // The collider must come back as the very same object, not an equal one, whereas the ray
        // and the bounds are compared by value.
        Assert.Same(collider, GetVar("collider"));
        Assert.Equal(new Ray(new Vector3(1, 2, 3), -Vector3.UnitZ), GetVar("ray"));
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6)), GetVar("area"));
    }

    [Fact]
    public void ARayOfAVeryLongOrShortDirectionStillPointsAlongIt()
    {
        using (RgsM("V"))
        {
            FunctionX("Echo", _ => LuaRuntimeMgr.PushVarObject(LuaToAddonMgr.m_L,
                LuaRuntimeMgr.GetVarObject(LuaToAddonMgr.m_L, 1)));
        }
        // The square of the first part overflows a float, and that of the second, far below the smallest normal
        // float, vanishes.
        float huge = 1e30f, tiny = float.Epsilon * 100_000;
        // Squaring the parts to find the length would give infinity for 1e30 and zero for the tiny
        // one, so a plain normalisation would lose both directions.
        Vector3 across = new(1, 0, 0), up = new(0, 1, 0);
        Assert.Equal(across, new Ray(default, across * huge).Direction);
        Assert.Equal(up, new Ray(default, up * tiny).Direction);

        // Lua computes in doubles, so its constructor needs more extreme numbers, 1e300 and
        // 1e-320, to meet the same trouble. The function echoed sets the metatable by hand to get
        // past that constructor, so the raw direction reaches the C# conversion: (3e30, 4e30, 0)
        // must become (0.6, 0.8, 0). A zero direction stays zero.
        Lua("""
            same(Ray(0, 0, 0, 1e300, 0, 0).direction, Vector3(1, 0, 0), Ray(0, 0, 0, 0, 0, -1e-320).direction, Vector3(0, 0, -1))
            same(Ray(0, 0, 0, 0, 0, 0).direction, Vector3(0, 0, 0))
            local function echoed(x, y, z)
                local direction = V.Echo(setmetatable({ origin = Vector3(0, 0, 0), direction = Vector3(x, y, z) }, Ray)).direction
                return direction.x, direction.y, direction.z
            end
            local x, y, z = echoed(3e30, 4e30, 0)
            same(x, 0.6, y, 0.8, z, 0)
            x, y, z = echoed(0, 3e-40, -4e-40)
            same(x, 0, y, 0.6, z, -0.8)
            """);
    }

    [Fact]
    public void TheDispatcherFollowsTheCallingThreadAndReportsFailures()
    {
        using (RgsM("T"))
        {
            FunctionX("Add", L =>
            {
                // Called with one argument, the function raises this usage text exactly as
                // written, with no position in front.
                luaL_argcheck(L, 2, "Usage: Add(a, b)");
                return Put(Get<int>(1) + Get<int>(2));
            });
            FunctionX("Name", L => Put(LuaRuntimeMgr.GetString(L, 1)));
            // The order matters: the value goes on the stack first, and the push after it takes
            // one value from there as its upvalue. The function reads it back at upvalue 2, not 1.
            // RawSetField then stores the closure in the module table, which lies just below it.
            Put("kept");
            SafeCall.Push("Upvalue", _ => Put(Get<string>(LuaStack.Upvalue(2))), upCount: 1);
            Stack.RawSetField(-2, "Upvalue");
            // No function is registered under this number, so storing the closure succeeds and the
            // error comes when the script calls it.
            SafeCall.PushClosure(99_999);
            Stack.RawSetField(-2, "Unlisted");
            // Each function captures its own number, so F0 and F499 answering correctly shows that
            // the dispatcher keeps a large set apart.
            foreach (int number in Enumerable.Range(0, 500))
                FunctionX($"F{number}", _ => Put(number));
        }

        // The first call runs in a coroutine, which has a stack of its own, so the arguments must
        // be read from the calling thread. Argument errors give the registered name 'Name' even
        // through pcall or a local called name, and tell a nil that was passed from no value.
        Lua("""
            same(coroutine.wrap(function() return T.Add(2, 3) end)(), 5, T.Upvalue(), "kept", T.F0(), 0, T.F499(), 499)
            same(select(2, pcall(T.Add, 1)), "Usage: Add(a, b)", T.Name(true), "true")
            fails("bad argument #1 to 'Name' (string expected, got nil)", function() T.Name(nil) end)
            local name = T.Name
            same(select(2, pcall(T.Name, nil)), "bad argument #1 to 'Name' (string expected, got nil)")
            same(select(2, pcall(function() name() end)), "bad argument #1 to 'Name' (string expected, got no value)")
            fails("SafeCallApi : bad function index 99999", T.Unlisted)
            Taken = "text"
            """);
        // Taken holds a text by now, so no module can be nested under it.
        Assert.Equal("Bad module name Taken.B", Assert.ThrowsAny<Exception>(() => RgsM("Taken.B")).Message);
    }

    [Fact]
    public void ACallWithNumbersAllocatesNothing()
    {
        using (RgsM("T"))
            FunctionX("Add", _ => Put(Get<double>(1) + Get<int>(2)));
        Lua("function Work() for i = 1, 1000 do T.Add(i, 2) end end");
        LuaFunction work = LuaRuntimeMgr.Instance.GetLuaFunction("Work")!;
        // A first call outside the measurement takes the one-time costs, so that the 1000 calls
        // measured next must allocate nothing.
        VCall(work);

        Assert.Equal(0, Allocations.Of(() => VCall(work)));
    }

    [Fact]
    public void ClassesDispatchAlongTheirBases()
    {
        using (RgsClass<Animal>("Zoo.Animal"))
        {
            // The body reports the runtime type, so a call through the inherited entry still
            // answers "Puppy".
            FunctionX("Speak", _ => Put(Get<Animal>(1)!.GetType().Name));
            // The setter takes the value from position 3 because the object and the member name
            // come before it, as in a Lua __newindex call.
            PropertyX("legs", _ => Put(Get<Animal>(1)!.Legs), () => Get<Animal>(1)!.Legs = Get<int>(3));
            PropertyX("readOnly", _ => Put(1));
            // With null as the getter, a read fails as an unknown member; readOnly, registered
            // without a setter, fails on a write instead.
            PropertyX("writeOnly", null, _ => 0);
        }
        // The object is a Puppy, a type that is not registered, so it must be served by its
        // nearest registered base, Dog. Calling the class table runs New with the class itself
        // left out, so the 3 is argument 1.
        using (RgsClass<Dog, Animal>("Zoo.Dog"))
            FunctionX("New", _ => Put<Animal>(new Puppy { Legs = Get<int>(1) }));
        SetGlobal("stranger", new object());

        // Speak is missing from the Dog's metatable until its first use and then found there, so
        // an inherited member is copied down on lookup. Animal has no New, hence the error about
        // __call. An object of an unregistered type can be held and passed but not indexed.
        Lua("""
            local dog = Zoo.Dog(3)
            same(rawget(getmetatable(dog), "Speak"), nil, dog:Speak(), "Puppy", dog.legs, 3)
            same(rawget(getmetatable(dog), "Speak"), Zoo.Animal.Speak)
            dog.legs = 4
            same(dog.legs, 4)
            assert(tostring(dog):find("Puppy: %x%x%x%x%x%x%x%x$"))

            fails("unknown member name wings", function() return dog.wings end)
            fails("unknown member name writeOnly", function() return dog.writeOnly end)
            fails("field or property readOnly does not exist", function() dog.readOnly = 2 end)
            fails("field or property Speak does not exist", function() dog.Speak = 2 end)
            fails("unknow function __call", Zoo.Animal)
            fails("InvalidCastException", dog.Speak, stranger)
            fails("only registered", function() return stranger.GetType end)
            fails("only registered", hostlib.import_type, "System.IO.File")
            """);
    }

    /// <summary>
    /// Pushing a scenelet twice gives two distinct userdata, while a plain object gives the same
    /// one both times. Once the scenelet is destroyed, its old userdata remain but fail
    /// Talvik.Check, and a fresh push gives nil.
    /// </summary>
    [Fact]
    public void EngineObjectsCrossWeaklyAndOthersShareOneHandle()
    {
        var scenelet = new Scenelet("A");
        object plain = new List<int>();
        foreach (string suffix in (string[])["1", "2"])
        {
            SetGlobal("weak" + suffix, scenelet);
            SetGlobal("shared" + suffix, plain);
        }
        Lua("assert(weak1 ~= weak2 and shared1 == shared2 and Talvik.Check(weak1))");

        scenelet.DestroyNow();
        SetGlobal("late", scenelet);
        Lua("""
            same(type(weak1), "userdata", Talvik.Check(weak1), false, Talvik.Check(weak1), false, late, nil)
            same(tostring(weak2), "(bad type)")
            shared1, shared2 = nil
            collectgarbage()
            """);
        // The script still holds weak1 and weak2 here, so a count of zero shows that they keep no
        // entry, and that collecting the shared userdata released the list's.
        Assert.Equal(0, LuaToAddonMgr.mTranslator.Count);
    }

    /// <summary>
    /// The handle is created before the proxy, so its finalizer runs second. By then the proxy's
    /// finalizer has fetched a new handle for the same object, and the old one must not release the
    /// entry that newer relies on.
    /// </summary>
    [Fact]
    public void AnOldFinalizerLeavesTheNewerHandleOfItsObjectAlone()
    {
        object plain = new();
        using (RgsM("T"))
            FunctionX("Get", _ => Put(plain));

        // Finalizers run newest first, so the proxy's runs when the weak slot is clear but the handle still listed.
        Lua("""
            local old, proxy = T.Get(), newproxy(true)
            getmetatable(proxy).__gc = function() newer = T.Get() end
            old, proxy = nil
            collectgarbage()
            assert(Talvik.Check(newer) and newer == T.Get())
            """);
    }

    /// <summary>
    /// An index drops its fraction, so 1.9 reads element 1. An index outside 0 to Length - 1 raises
    /// with the index and the length, while an unknown name reads as nil.
    /// </summary>
    [Fact]
    public void ArraysCountFromZero()
    {
        int[] numbers = [10, 20];
        SetGlobal("list", numbers);
        Lua("""
            same(list[0], 10, list[1.9], 20, list.Length, 2, #list, 2, list.Foo, nil)
            fails("array index out of bounds: 2 2", function() return list[2] end)
            fails("array index out of bounds: -1 2", function() list[-1] = 0 end)
            fails("Trying to index an invalid Array reference", getmetatable(list).__index, {}, 0)
            list[1] = 7
            """);
        // The script's write landed in the C# array itself, so the array was not copied on its way
        // in.
        Assert.Equal([10, 7], numbers);
    }

    [Fact]
    public void TypedCallsLogAFailureAndTheArgumentlessOneThrows()
    {
        Lua("function Fail() error('boom') end function FailOddly() error({}) end function Sum(a, b) sum = a + b end");
        LuaFunction fail = Global("Fail");

        // A failed typed call does not throw: it returns the default value, false here, and logs
        // the message with its traceback.
        Assert.False(RCall<bool>(fail));
        // The traceback begins where the script raised.
        Assert.Matches(@"^\[PCall error\]test:1: boom\nstack traceback:\n\t\[C\]: in function 'error'\n\ttest:1:",
            Assert.Single(TakeLog(LogLevel.Error)));

        // C# evaluates arguments from left to right, so the function is on the stack before Put
        // adds 1 and 2 and returns their count. An error that is not text is logged as unknown.
        PCall(Stack, PCallCreate(Stack, Global("FailOddly")), Put(1, 2), results: 3);
        Assert.Matches(@"(?s)^\[PCall error\]Unknown Lua Error\nstack traceback:.*test:1:",
            Assert.Single(TakeLog(LogLevel.Error)));
        // A failed call still leaves the three results asked for, as nils, so a caller may read
        // them at the expected positions.
        Assert.True(Stack.Top == 3 && IsNil(1) && IsNil(3));
        Stack.SetTop(0);

        // The delegate without arguments lets the Lua error out as an exception, unlike the calls
        // above, and a null function gives a null delegate.
        Assert.Contains("boom", Assert.Throws<LuaScriptException>(MakeDelegateV(fail)!).Message);
        Assert.Null(MakeDelegateV<int>(null));
        MakeDelegateV<int, float>(Global("Sum"))!(1, 0.5f);
        Lua("same(sum, 1.5)");
    }

    [Fact]
    public void AnEventListHasOneEntryForTheScripts()
    {
        Slider slider = new Scenelet("Slider").Add<Slider>();
        CallbackList list = slider.Changed;
        // This C# listener appends 'c' and starts the text when calls is still nil. It is added
        // first, so it runs before the script's entry, which relies on calls being set.
        list.Add(() => Lua("calls = (calls or '') .. 'c'"));
        using (RgsClass<Slider>("TestSlider"))
            ConvertionEventDelegate<Slider>("changed", owner => owner.Changed);
        SetGlobal("slider", slider);

        // The second assignment replaces the first, so error is not called. The first invoke adds
        // "cl"; after nil has removed the script's entry the second adds "c", which makes "clc".
        Lua("slider.changed = error slider.changed = function() calls = calls .. 'l' end");
        list.Invoke();
        Lua("slider.changed = nil fails('Converter : bad function', function() slider.changed = 5 end)");
        Lua("same(type(slider.changed), 'userdata')");
        list.Invoke();
        Lua("same(calls, 'clc')");
    }

    [Fact]
    public void DisposedAndDroppedHandlesReleaseTheirValuesOnce()
    {
        // The weak values let the script see whether C# still holds a function: once the globals
        // are cleared, a collected one reads as nil.
        Lua("watched = setmetatable({ function() end, function() end }, { __mode = 'v' }) a, b = unpack(watched)");
        LuaFunction disposed = Hold("a");
        Drop("b");
        disposed.Dispose();
        disposed.Dispose();
        // The handle disposed of has let its function go, but the dropped one still holds its own,
        // since no frame has run to release it.
        Lua("a, b = nil collectgarbage() same(watched[1], nil, type(watched[2]), 'function')");

        // A finalizer runs on a thread of its own, so the test waits for it and then runs frames
        // before it expects the Lua reference to be released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        RunFrames();
        Lua("collectgarbage() same(watched[2], nil)");

        // A reference released twice would now be handed out twice.
        Assert.Distinct(Enumerable.Range(0, 4).Select(_ => Hold("print").Reference).ToArray());
    }

    [Fact]
    public void ATableViewReadsRawAndTakesSnapshots()
    {
        // The two items, name and nested make the count of 4. From the moment the script sets
        // error as __index and __newindex, an access that is not raw would raise.
        LuaRgsTableX table = LuaRgsTableX.Create([10, 20]);
        table["name"] = "n";
        SetGlobal("t", table);
        Lua("t.nested = {} setmetatable(t, { __index = error, __newindex = error })");

        Assert.Equal(4, table.Count);
        Assert.Equal(10.0, table[1]);
        // A missing key gives the default of the value type, 0. A nested table is different: its
        // key is present though its value reads as null.
        Assert.Equal(0, table.GetValue<int, int>(3));
        Assert.False(table.TryGetValue("absent", out _));
        Assert.True(table.ContainsKey("nested") && table["nested"] is null);
        Assert.Equal(["1", "2", "name", "nested"], table.Select(pair => pair.Key).Order());
        Assert.Equal(20.0, table.View![2.0]);
        // Adding null removes the key, as assigning nil does in Lua.
        table.Add<string, string?>("name", null);
        Lua("same(rawget(t, 'name'), nil, rawget(t, 2), 20)");

        table.Dispose();
        Assert.Null(table.View);
        Assert.Equal("[LuaRgsTableX] null data", Assert.ThrowsAny<Exception>(() => table.Count).Message);
    }

    /// <summary>
    /// Registers two functions for a type: one converts its argument and pushes it back, the other,
    /// with is_ before the name, reports whether the type accepts it.
    /// </summary>
    private static void Echo<T>(string name)
    {
        FunctionX(name, _ => Put(Get<T>(1)));
        FunctionX("is_" + name, _ => Put(IsType<T>(1)));
    }

    private static object? GetVar(string global)
    {
        using GuardStack guard = Stack.Guard();
        Stack.GetField(LuaStack.Globals, global);
        return LuaRuntimeMgr.GetVarObject(Stack, -1);
    }

    private static LuaFunction Global(string name) => LuaRuntimeMgr.Instance.GetLuaFunction(name)!;

    /// <summary>
    /// Makes a new handle from the stack value at each call; the caller decides whether to dispose
    /// of it or let it go.
    /// </summary>
    private static LuaFunction Hold(string global)
    {
        using GuardStack guard = Stack.Guard();
        Stack.GetField(LuaStack.Globals, global);
        return Get<LuaFunction>(-1)!;
    }

    /// <summary>
    /// Inlining is forbidden so that the handle does not stay reachable from the test's own frame,
    /// where the collector could not take it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Drop(string global) => Hold(global);

    private class Animal
    {
        public int Legs { get; set; }
    }

    private class Dog : Animal;

    /// <summary>
    /// Left unregistered on purpose of the dispatch test, which needs an object whose exact type
    /// the scripts do not know.
    /// </summary>
    private sealed class Puppy : Dog;
}
