/*
 * Holds the generated JSON information to the behaviour of reflection. Reflected rebuilds the
 * rules by reflection, fields only, and its output is the measure for Json.Write, Json.Read and
 * Json.Overwrite on the records in StoredRecords. Other tests fix the indented text of the store's
 * books, go through every type named in the generated contexts, and check ignored properties and
 * types without generated information.
 */
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.Platform;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.Services;

public class JsonTypesTests
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>How records were read and written when their members were found by reflection.</summary>
    private static readonly JsonSerializerOptions Reflected = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                type =>
                {
                    // Runs backwards because RemoveAt shifts the later members down, which a
                    // forward loop would skip. Kinds other than Object have no members to filter.
                    for (int i = type.Properties.Count - 1; i >= 0 && type.Kind == JsonTypeInfoKind.Object; i--)
                    {
                        // The provider is a FieldInfo for a field and a PropertyInfo for a
                        // property, so this drops the properties and keeps the fields.
                        if (type.Properties[i].AttributeProvider is not FieldInfo)
                            type.Properties.RemoveAt(i);
                    }
                },
            },
        },
    };

    private static readonly JsonSerializerOptions ReflectedIndented =
        new(Reflected) { WriteIndented = true, IndentSize = 4 };

    /// <summary>Every record that is kept in a file or sent, with values that need escaping, and a text to read.</summary>
    private static readonly (object Record, string Text)[] StoredRecords =
    [
        (new JsonGameConfig { mMusicVolume = 40, mEnableVoice = false }, """{"mSoundVolume":7,"later":[1]}"""),
        (
            new MBLoadAux.RawConfig { fields = [new() { name = "id", type = "int[]", index = 2 }], files = ["a/b"] },
            """{"fields":[{"name":"n","ignore":true,"more":{}}],"ignoreTitle":0}"""
        ),
        (
            new TestStore.Books { Unheard = ["r\"1"], Owned = { ["p"] = "值<&>\u2028" } },
            """{"Owned":{"x":"y"},"Gone":null}"""
        ),
        (new Dictionary<string, string> { ["kept"] = "值", ["tab"] = "\t" }, """{"b":"2","a":"1"}"""),
        (new Warmup.Sample(), """{"Texts":null,"Number":3}"""),
    ];

    [Fact]
    public void StoredRecordsReadAndWriteAsTheyDidByReflection()
    {
        foreach ((object record, string text) in StoredRecords)
            AssertAsReflected(record, text);
    }

    /// <summary>
    /// Compares plain and indented writing first, then reading. The overwrite comes last because it
    /// changes the record that the earlier steps compare.
    /// </summary>
    private static void AssertAsReflected(object record, string text)
    {
        Type type = record.GetType();
        Assert.Equal(JsonSerializer.Serialize(record, type, Reflected), Json.Write(record));
        Assert.Equal(JsonSerializer.Serialize(record, type, ReflectedIndented), Json.Write(record, indented: true));

        // Unknown members are passed over and missing ones keep their defaults, whether read anew or over a record.
        MethodInfo read = typeof(Json).GetMethod(nameof(Json.Read))!.MakeGenericMethod(type);
        // The type is known only at run time, so the generic Read is closed over it by reflection.
        // It is static, hence the null target.
        object? fresh = read.Invoke(null, [text]);
        // The two objects are compared through their JSON, as records need not define equality.
        Assert.Equal(
            JsonSerializer.Serialize(JsonSerializer.Deserialize(text, type, Reflected), type, Reflected),
            Json.Write(fresh));
        if (record is JsonGameConfig settings)
        {
            Json.Overwrite(text, settings);
            // Only mSoundVolume comes from the text. The volume 40 and the disabled voice were set
            // on the record and must survive, the rest are defaults, and the unknown "later"
            // leaves no trace.
            Assert.Equal(
                """{"mEnableMusic":true,"mEnableSound":true,"mEnableVoice":false,"mMusicVolume":40,"mSoundVolume":7,"""
                + "\"mVoiceVolume\":100}",
                Json.Write(settings));
        }
    }

    [Fact]
    public void TheStoreBooksKeepTheirIndentedForm()
    {
        var books = new TestStore.Books { Unheard = ["r1"], Owned = { ["p"] = "值<" } };
        const string stored = """
            {
                "Unheard": [
                    "r1"
                ],
                "Owned": {
                    "p": "值<"
                }
            }
            """;
        // Line ends are made equal on both sides: the literal has those of the source file, the
        // writer may use those of the platform. The sign "<" and the Chinese character must stay
        // unescaped.
        Assert.Equal(stored.ReplaceLineEndings("\n"), Json.Write(books, indented: true).ReplaceLineEndings("\n"));
        // Reading the stored text and writing it again must give the same text, so a load and a
        // save leave the file as it was.
        Assert.Equal(
            stored.ReplaceLineEndings("\n"),
            Json.Write(Json.Read<TestStore.Books>(stored), indented: true).ReplaceLineEndings("\n"));
    }

    /// <summary>Each named record has generated information that holds its public fields only, in their order.</summary>
    [Fact]
    public void EveryNamedRecordIsGeneratedAndKeepsOnlyItsFields()
    {
        JsonSerializerContext[] contexts = [PlatformJson.Default, GameJson.Default, TestJson.Default];
        // The contexts are asked in order and the first that knows a type answers. No reflection
        // resolver is among them, so a type that none knows cannot slip through.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = JsonTypeInfoResolver.Combine(contexts),
        };
        // Collects the types from the attributes on the contexts, so a record registered later is
        // tested without a change here.
        Type[] named =
        [
            .. from context in contexts
            from attribute in context.GetType().GetCustomAttributesData()
            where attribute.AttributeType == typeof(JsonSerializableAttribute)
            select (Type)attribute.ConstructorArguments[0].Value!,
        ];
        // Guards against an empty list, with which the loop below would pass without testing
        // anything.
        Assert.Contains(typeof(JsonGameConfig), named);

        foreach (Type type in named)
        {
            JsonTypeInfo info = options.GetTypeInfo(type);
            Assert.IsAssignableFrom<JsonSerializerContext>(info.OriginatingResolver);
            // Lists, dictionaries and plain values have no members to compare, and the fields of
            // system types are not the game's concern.
            if (info.Kind != JsonTypeInfoKind.Object || type.Namespace!.StartsWith("System", StringComparison.Ordinal))
                continue;
            string[] fields =
            [
                .. from field in type.GetFields(Members)
                where field.GetCustomAttribute<JsonIgnoreAttribute>() is null
                select field.Name,
            ];
            // An ignored member stays in generated information, without a way to read or set it.
            Assert.Equal(fields, from member in info.Properties where member.Get != null select member.Name);
        }
    }

    /// <summary>A property that a record ignores is neither written nor set, though a text names it.</summary>
    [Fact]
    public void AnIgnoredPropertyIsNeitherWrittenNorSet()
    {
        // The property starts at 3 and the text offers 5: it must stay 3, while the field Count
        // beside it takes its 2.
        var record = new ServicesTests.Record { NotAField = 3 };
        Json.Overwrite("""{"NotAField":5,"Count":2}""", record);
        Assert.Equal((3, 2), (record.NotAField, record.Count));
        Assert.Equal("""{"Count":2,"Name":"first"}""", Json.Write(record));
        // A fresh record shows the same from the other side: the property keeps its default 0.
        Assert.Equal(0, Json.Read<ServicesTests.Record>("""{"NotAField":5}""")!.NotAField);

        var settings = new JsonGameConfig();
        Json.Overwrite("""{"guard":{},"instance":{"mMusicVolume":1},"mMusicVolume":3}""", settings);
        // The 1 nested under "instance" must be passed over, so only the outer value 3 arrives.
        Assert.Equal(3, settings.mMusicVolume);
    }

    [Fact]
    public void ARecordWithoutGeneratedInformationFailsAtOnce()
    {
        // Writing, reading and overwriting must each throw, and not fall back on reflection. Null
        // needs no type information and is written as "null".
        Assert.Throws<NotSupportedException>(() => Json.Write(new Unnamed()));
        Assert.Throws<NotSupportedException>(() => Json.Read<Unnamed>("{}"));
        Assert.Throws<NotSupportedException>(() => Json.Overwrite("{}", new Unnamed()));
        Assert.Equal("null", Json.Write(null));
    }

    /// <summary>
    /// Has a public field, so reflection could serialize it; it fails only for want of generated
    /// information. Adding it to a context would defeat the test.
    /// </summary>
    private sealed class Unnamed
    {
        public int Number = 1;
    }
}
