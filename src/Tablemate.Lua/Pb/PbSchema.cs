/*
 * Turns serialized descriptor sets into the flat message, field and enum objects that the codec
 * walks. PbSchema.Load merges the new files with the earlier ones, sorts them by import, lets the
 * protobuf library link them, and builds a complete new set of objects. It then releases the
 * registry references of the old fields, pins the names of the new ones and swaps the
 * dictionaries. A PbMessage or PbField obtained before a Load must therefore not be used after it.
 */
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua.Pb;

/// <summary>Bytes or descriptors the codec cannot accept.</summary>
public sealed class PbFormatException(string message) : Exception(message);

/// <summary>One field as the codec walks it.</summary>
sealed class PbField
{
    public required string Name { get; init; }
    /// <summary>The field name as an interned Lua string held in the registry, so lookups do not hash it again.</summary>
    public int KeyRef { get; set; } = LUA_NOREF;
    public required int Number { get; init; }
    public required FieldType Type { get; init; }
    public required bool Repeated { get; init; }
    public required bool Packed { get; init; }
    /// <summary>
    /// A map field is Repeated as well, so code that branches on both must test this one first.
    /// </summary>
    public required bool IsMap { get; init; }
    /// <summary>Fields without presence (plain proto3 fields) are not written when they hold their default.</summary>
    public required bool SkipDefault { get; init; }
    /// <summary>The value a decoded table shows when the field is absent, or null for none.</summary>
    public required object? Default { get; init; }
    /// <summary>
    /// Set for message and group fields. For a map it is the entry type, whose fields 1 and 2 are
    /// the key and the value.
    /// </summary>
    public PbMessage? Message { get; set; }
    public PbEnum? Enum { get; set; }

    /// <summary>
    /// The wire type of a single value; a packed run is tagged LengthDelimited instead. The last
    /// case covers the variable-length integers, bool and enum.
    /// </summary>
    public WireFormat.WireType WireType => Type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };

    public bool IsScalarNumeric => WireType is WireFormat.WireType.Varint or WireFormat.WireType.Fixed32 or WireFormat.WireType.Fixed64;

    /// <summary>Pushes table[name] (raw); the table index must be absolute.</summary>
    public void GetFrom(IntPtr L, int table)
    {
        // The key pushed here is replaced by the value, so the stack grows by one slot, also when
        // the value is nil.
        lua_rawgeti(L, LUA_REGISTRYINDEX, KeyRef);
        lua_rawget(L, table);
    }

    /// <summary>Pops the value on top into table[name] (raw).</summary>
    public void SetIn(IntPtr L, int table)
    {
        // Resolved before the key is pushed: a table at -2 would be at -3 afterwards.
        table = AbsIndex(L, table);
        lua_rawgeti(L, LUA_REGISTRYINDEX, KeyRef);
        lua_insert(L, -2);
        lua_rawset(L, table);
    }
}

/// <summary>
/// Made empty and filled later, so that messages can refer to each other or to themselves. Index
/// has to run after Fields is set, or Find returns null for every number.
/// </summary>
sealed class PbMessage(string fullName)
{
    public string FullName => fullName;
    public PbField[] Fields { get; set; } = [];
    readonly Dictionary<int, PbField> byNumber = [];

    public void Index()
    {
        foreach (var f in Fields) byNumber[f.Number] = f;
    }

    public PbField? Find(int number) => byNumber.GetValueOrDefault(number);
}

sealed class PbEnum(string fullName, IEnumerable<EnumValueDescriptor> values)
{
    readonly Dictionary<string, int> numbers = values.GroupBy(v => v.Name).ToDictionary(g => g.Key, g => g.First().Number);
    /// <summary>
    /// Several names may share a number, and the first one listed wins: with A = 1 and B = 1,
    /// Name(1) gives A while Number accepts both. Without the grouping, ToDictionary would throw on
    /// the second. Names are stored as UTF-8, ready to push to Lua.
    /// </summary>
    readonly Dictionary<int, byte[]> names = values.GroupBy(v => v.Number).ToDictionary(g => g.Key, g => Encoding.UTF8.GetBytes(g.First().Name));

    public string FullName => fullName;
    public int? Number(string name) => numbers.TryGetValue(name, out var n) ? n : null;
    public byte[]? Name(int number) => names.GetValueOrDefault(number);
}

/// <summary>
/// The message and enum types of every descriptor set loaded so far. Each load rebuilds the
/// whole pool, so files may depend on files of earlier loads.
/// </summary>
sealed class PbSchema
{
    readonly Dictionary<string, FileDescriptorProto> files = [];
    Dictionary<string, PbMessage> messages = [];
    Dictionary<string, PbEnum> enums = [];

    public PbMessage? Message(string name) => messages.GetValueOrDefault(name.TrimStart('.'));
    public PbEnum? Enum(string name) => enums.GetValueOrDefault(name.TrimStart('.'));

    /// <summary>Adds a serialized FileDescriptorSet; on failure nothing changes.</summary>
    public void Load(IntPtr L, ReadOnlySpan<byte> descriptorSet)
    {
        var set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        var all = new Dictionary<string, FileDescriptorProto>(files);
        // A file loaded again under the same name replaces the earlier one in full.
        foreach (var f in set.File) all[f.Name] = f;
        var built = FileDescriptor.BuildFromByteStrings(DependencyOrder(all).Select(f => f.ToByteString()));
        var newMessages = new Dictionary<string, PbMessage>();
        var newEnums = new Dictionary<string, PbEnum>();
        var descriptors = new List<MessageDescriptor>();
        foreach (var file in built)
        {
            foreach (var e in file.EnumTypes) newEnums[e.FullName] = new PbEnum(e.FullName, e.Values);
            foreach (var m in file.MessageTypes) Collect(m, descriptors, newEnums);
        }
        // Two passes: every message exists by name before Fill links the fields, whatever order or
        // cycle the types form.
        foreach (var d in descriptors) newMessages[d.FullName] = new PbMessage(d.FullName);
        foreach (var d in descriptors) Fill(newMessages[d.FullName], d, newMessages, newEnums);
        // Parsing, linking and Fill can throw, so they come before this first change to the
        // schema.
        foreach (var f in set.File) files[f.Name] = f;
        foreach (var field in messages.Values.SelectMany(m => m.Fields)) luaL_unref(L, LUA_REGISTRYINDEX, field.KeyRef);
        foreach (var field in newMessages.Values.SelectMany(m => m.Fields))
        {
            PushString(L, field.Name);
            field.KeyRef = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        (messages, enums) = (newMessages, newEnums);
    }

    /// <summary>
    /// Nested types include the entry messages that protobuf generates for map fields, which Fill
    /// needs to find by name.
    /// </summary>
    static void Collect(MessageDescriptor m, List<MessageDescriptor> into, Dictionary<string, PbEnum> enums)
    {
        into.Add(m);
        foreach (var e in m.EnumTypes) enums[e.FullName] = new PbEnum(e.FullName, e.Values);
        foreach (var nested in m.NestedTypes) Collect(nested, into, enums);
    }

    static void Fill(PbMessage target, MessageDescriptor d, Dictionary<string, PbMessage> messages, Dictionary<string, PbEnum> enums)
    {
        target.Fields = d.Fields.InFieldNumberOrder().Select(f =>
        {
            return new PbField
            {
                Name = f.Name,
                Number = f.FieldNumber,
                Type = f.FieldType,
                Repeated = f.IsRepeated,
                Packed = f.IsPacked,
                IsMap = f.IsMap,
                SkipDefault = !f.IsRepeated && !f.HasPresence,
                // a proto3 optional field sits in a synthetic oneof, so this also leaves it without a default
                Default = f.IsRepeated || f.FieldType == FieldType.Message || f.ContainingOneof != null
                    ? null
                    : DefaultValue(f),
                Message = f.FieldType is FieldType.Message or FieldType.Group ? messages[f.MessageType.FullName] : null,
                Enum = f.FieldType == FieldType.Enum ? enums[f.EnumType.FullName] : null,
            };
        }).ToArray();
        target.Index();
    }

    /// <summary>The declared default (proto2) or the type's zero value.</summary>
    static object DefaultValue(FieldDescriptor f)
    {
        // Protobuf keeps a declared default as text, whatever the field's type.
        var declared = f.ToProto() is { HasDefaultValue: true } p ? p.DefaultValue : null;
        switch (f.FieldType)
        {
            case FieldType.String: return declared ?? "";
            case FieldType.Bytes: return declared ?? "";
            case FieldType.Bool: return declared == "true";
            case FieldType.Enum:
                // An enum default is given by name; without a declared one, the first value listed
                // counts.
                return declared != null ? declared : f.EnumType.Values.FirstOrDefault()?.Name ?? (object)0.0;
            default:
                // Numbers become doubles, as Lua's are. The invariant culture keeps 1.5 from being
                // misread where the comma is the decimal sign.
                return declared == null ? 0.0 : declared switch
                {
                    "inf" => double.PositiveInfinity,
                    "-inf" => double.NegativeInfinity,
                    "nan" => double.NaN,
                    _ => double.Parse(declared, System.Globalization.CultureInfo.InvariantCulture),
                };
        }
    }

    /// <summary>
    /// Works depth first and adds a file after its imports, as the protobuf library requires. If a
    /// imports b and c, which both import d, the order is d, b, c, a.
    /// </summary>
    static IEnumerable<FileDescriptorProto> DependencyOrder(Dictionary<string, FileDescriptorProto> all)
    {
        var done = new HashSet<string>();
        var order = new List<FileDescriptorProto>();
        void Visit(FileDescriptorProto f, HashSet<string> path)
        {
            // Must come before the path test: names stay in path after their visit, so the second
            // route to d would otherwise look like a circular import.
            if (done.Contains(f.Name)) return;
            if (!path.Add(f.Name)) throw new PbFormatException($"circular import of {f.Name}");
            foreach (var dep in f.Dependency)
                Visit(all.TryGetValue(dep, out var d) ? d : throw new PbFormatException($"{f.Name} imports {dep}, which is not loaded"), path);
            done.Add(f.Name);
            order.Add(f);
        }
        foreach (var f in all.Values) Visit(f, []);
        return order;
    }
}
