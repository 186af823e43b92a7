/*
 * Decides how a C# type crosses to Lua and writes the glue code for it as C# text. Marshal.Of
 * classifies a Roslyn type symbol once, recursing into array elements and nullable value types,
 * and Read, Fit and Push then switch on the resulting Category. Problem carries the reason a type
 * cannot cross, and it passes outward from inner types. Check it before asking for code, since a
 * rejected type may have no Element. The strings name LuaGlue, LuaNative and LuaMarshal members,
 * so renaming one of those means changing the text here too.
 */
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Tablemate.Lua.Generator;

/// <summary>How a C# type crosses to Lua: picks the typed read, fit and push the glue uses.</summary>
enum Category
{
    /// <summary>
    /// A new category needs its own arm in Read, Fit, Push and LuaName. Without one, the first
    /// three treat it as an object and LuaName gives "any", with no compile error to warn of it.
    /// </summary>
    Void, Boolean, Integer, Float, String, Enum, Nullable, Bytes, Function, Table, Any, Delegate, Array, Struct, Object,
}

/// <summary>A type as the glue sees it; <see cref="Problem"/> says why it cannot cross, if it cannot.</summary>
sealed class Marshal
{
    public ITypeSymbol Type = null!;
    public Category Category;
    /// <summary>
    /// Set only for Nullable and for one-dimensional arrays other than byte[]; null otherwise.
    /// </summary>
    public Marshal? Element; // nullable's value type, array's element
    /// <summary>
    /// Phrased to follow "because" or a colon, as the TMLUA001 message shows a reason after the
    /// member's name. Null means the type can cross.
    /// </summary>
    public string? Problem;
    /// <summary>
    /// Fully qualified with global::, so it can be pasted into generated code whatever usings that
    /// has. ApiDocuments also looks up script class names by it.
    /// </summary>
    public string Name = "";

    /// <summary>Whether reading or pushing it needs the state (objects, references, tables).</summary>
    public bool NeedsState => Category switch
    {
        Category.Boolean or Category.Integer or Category.Float or Category.String or Category.Enum or Category.Void => false,
        Category.Nullable => Element!.NeedsState,
        _ => true,
    };

    /// <summary>Whether a missing argument would read as null without complaint.</summary>
    public bool TakesNil => Category is not (Category.Boolean or Category.Integer or Category.Float or Category.Enum or Category.Struct);

    public static Marshal Of(ITypeSymbol type)
    {
        var m = new Marshal { Type = type, Name = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat) };
        // Classify returns the category but also fills Element and Problem on m, so m has to exist
        // before the call.
        m.Category = Classify(type, m);
        return m;
    }

    static Category Classify(ITypeSymbol type, Marshal m)
    {
        // Built-in types go first: string and object are named types too, and would otherwise end
        // up as plain objects below.
        switch (type.SpecialType)
        {
            case SpecialType.System_Void: return Category.Void;
            case SpecialType.System_Boolean: return Category.Boolean;
            case SpecialType.System_SByte: case SpecialType.System_Byte: case SpecialType.System_Int16: case SpecialType.System_UInt16:
            case SpecialType.System_Int32: case SpecialType.System_UInt32: case SpecialType.System_Int64: case SpecialType.System_UInt64:
            case SpecialType.System_Char:
                // Every integer width and char share one category; Read later picks the conversion
                // from the exact SpecialType.
                return Category.Integer;
            case SpecialType.System_Single: case SpecialType.System_Double: case SpecialType.System_Decimal: return Category.Float;
            case SpecialType.System_String: return Category.String;
            case SpecialType.System_Object: return Category.Any;
        }
        switch (type)
        {
            case ITypeParameterSymbol:
                m.Problem = "it is generic over an open type parameter";
                return Category.Object;
            case IPointerTypeSymbol or IFunctionPointerTypeSymbol:
                m.Problem = "it uses a pointer";
                return Category.Object;
            case IArrayTypeSymbol array:
                // Returns before Element is set, so only Problem is meaningful for a type such as
                // int[,].
                if (array.Rank != 1)
                {
                    m.Problem = "it uses a multi-dimensional array";
                    return Category.Array;
                }
                // byte[] is tested before the element is classified, because it crosses as a Lua
                // string and not as a table of numbers.
                if (array.ElementType.SpecialType == SpecialType.System_Byte) return Category.Bytes;
                m.Element = Of(array.ElementType);
                // An element that cannot cross rules out the whole array: int*[] takes the pointer
                // reason from int*.
                m.Problem = m.Element.Problem;
                return Category.Array;
            case INamedTypeSymbol named:
                if (named.IsRefLikeType)
                {
                    m.Problem = $"{named.Name} is a by-ref type";
                    return Category.Struct;
                }
                if (named.IsUnboundGenericType)
                {
                    m.Problem = "it is an open generic";
                    return Category.Object;
                }
                // Comes before the nullable, enum and delegate tests, so that a type like Func<T>
                // is refused here and no T reaches the generated code.
                if (ContainsTypeParameter(named))
                {
                    m.Problem = "it is generic over an open type parameter";
                    return Category.Object;
                }
                // Compares the original definition, since int? is a constructed type whose own
                // SpecialType is not Nullable_T. For int?, Element becomes the Marshal of int.
                if (named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
                {
                    m.Element = Of(named.TypeArguments[0]);
                    m.Problem = m.Element.Problem;
                    return Category.Nullable;
                }
                if (named.TypeKind == TypeKind.Enum) return Category.Enum;
                if (named.TypeKind == TypeKind.Delegate)
                {
                    var invoke = named.DelegInvoke();
                    // A callback is refused if a parameter is ref, out or in, or if it returns by
                    // reference. Otherwise the first problem among its parameter types, then its
                    // return type, becomes its own.
                    if (invoke == null || invoke.Parameters.Any(p => p.RefKind != RefKind.None) || invoke.ReturnsByRef || invoke.ReturnsByRefReadonly)
                        m.Problem = $"the callback type {named.Name} passes values by reference";
                    else if (invoke.Parameters.Select(p => Of(p.Type).Problem).Concat(new[] { Of(invoke.ReturnType).Problem }).FirstOrDefault(p => p != null) is { } inner)
                        m.Problem = inner;
                    return Category.Delegate;
                }
                var full = named.ToDisplayString();
                // These two classes are recognised by full name, so moving or renaming either one
                // means changing the string as well.
                if (full == "Tablemate.Lua.LuaFunction") return Category.Function;
                if (full == "Tablemate.Lua.LuaTable") return Category.Table;
                return named.IsValueType ? Category.Struct : Category.Object;
        }
        m.Problem = "its type cannot cross to Lua";
        return Category.Object;
    }

    /// <summary>
    /// Looks through nesting: in Dictionary&lt;string, T[]&gt; the argument T[] leads to T and
    /// gives true. The containing type counts because Outer&lt;T&gt;.Inner has no type arguments of
    /// its own yet still depends on T.
    /// </summary>
    static bool ContainsTypeParameter(ITypeSymbol t) => t switch
    {
        ITypeParameterSymbol => true,
        IArrayTypeSymbol a => ContainsTypeParameter(a.ElementType),
        INamedTypeSymbol n => n.TypeArguments.Any(ContainsTypeParameter) || (n.ContainingType != null && ContainsTypeParameter(n.ContainingType)),
        _ => false,
    };

    /// <summary>The C# expression that reads this type from stack index <paramref name="idx"/>.</summary>
    public string Read(string idx, string s = "s", string L = "L", int depth = 0)
    {
        // Returns source text, not a value: idx, s and L are the names or expressions the
        // generated code uses for the stack index, the state and the native handle. Depth only
        // serves to name the parameters of nested lambdas.
        switch (Category)
        {
            case Category.Boolean: return $"LuaGlue.ReadBoolean({L}, {idx})";
            case Category.Integer:
                // Types other than int, long and ulong are read as long and narrowed in a checked
                // cast, so 300 for a byte throws instead of turning into 44. ulong goes through
                // the number reader because its upper half does not fit in a long.
                return Type.SpecialType switch
                {
                    SpecialType.System_Int32 => $"LuaGlue.ReadInt({L}, {idx})",
                    SpecialType.System_Int64 => $"LuaGlue.ReadLong({L}, {idx})",
                    SpecialType.System_UInt64 => $"checked((ulong)LuaGlue.ReadNumber({L}, {idx}))",
                    _ => $"checked(({Name})LuaGlue.ReadLong({L}, {idx}))",
                };
            case Category.Float:
                // float and decimal are cast from the double the reader gives; double needs no
                // cast.
                return Type.SpecialType == SpecialType.System_Double ? $"LuaGlue.ReadNumber({L}, {idx})" : $"({Name})LuaGlue.ReadNumber({L}, {idx})";
            case Category.String: return $"LuaGlue.ReadString({L}, {idx})";
            case Category.Enum: return $"LuaGlue.ReadEnum<{Name}>({L}, {idx})";
            // For int? at index 2 this gives (LuaGlue.IsNil(L, 2) ? default(int?) :
            // (int?)(LuaGlue.ReadInt(L, 2))). Depth is passed on unchanged because no lambda is
            // opened here.
            case Category.Nullable: return $"(LuaGlue.IsNil({L}, {idx}) ? default({Name}) : ({Name})({Element!.Read(idx, s, L, depth)}))";
            case Category.Bytes: return $"LuaGlue.ReadBytes({s}, {L}, {idx})";
            case Category.Function: return $"LuaGlue.ReadFunction({s}, {L}, {idx})";
            case Category.Table: return $"LuaGlue.ReadTable({s}, {L}, {idx})";
            case Category.Any: return $"{s}.ToValue({L}, {idx})";
            case Category.Delegate: return $"LuaGlue.ReadDelegate<{Name}>({s}, {L}, {idx})";
            // The element reader is passed as a lambda one level deeper, so its parameter names
            // differ from those around it.
            case Category.Array: return $"LuaGlue.ReadArray<{Element!.Name}>({s}, {L}, {idx}, {Element.Reader(depth + 1)})";
            case Category.Struct: return $"LuaGlue.ReadStruct<{Name}>({s}, {L}, {idx})";
            default: return $"LuaGlue.ReadObject<{Name}>({s}, {L}, {idx})";
        }
    }

    /// <summary>A static lambda reading this type, for array elements, params and callback results.</summary>
    public string Reader(int depth)
    {
        // For int[][] the outer element reader uses s1, L1 and i1, and the one inside it s2, L2
        // and i2. The lambdas are static and cannot capture, so everything the body reads with
        // must come in through these parameters.
        var (s, L, i) = ("s" + depth, "L" + depth, "i" + depth);
        return $"static ({s}, {L}, {i}) => {Read(i, s, L, depth)}";
    }

    /// <summary>The C# expression scoring how well the value at <paramref name="idx"/> fits this type.</summary>
    public string Fit(string idx) => Category switch
    {
        Category.Boolean => $"LuaGlue.FitBoolean(L, {idx})",
        Category.Integer => $"LuaGlue.FitNumber(L, {idx}, true)",
        Category.Float => $"LuaGlue.FitNumber(L, {idx}, false)",
        Category.String => $"LuaGlue.FitString(L, {idx})",
        Category.Enum => $"LuaGlue.FitEnum<{Name}>(s, L, {idx})",
        Category.Nullable => $"LuaGlue.FitNullable(L, {idx}, {Element!.Fit(idx)})",
        Category.Bytes => $"LuaGlue.FitBytes(s, L, {idx})",
        Category.Function => $"LuaGlue.FitFunction(L, {idx})",
        Category.Table => $"LuaGlue.FitTable(L, {idx})",
        Category.Any => $"LuaGlue.FitAny(L, {idx})",
        Category.Delegate => $"LuaGlue.FitDelegate<{Name}>(s, L, {idx})",
        Category.Array => $"LuaGlue.FitTableLike<{Name}>(s, L, {idx}, true)",
        Category.Struct => $"LuaGlue.FitTableLike<{Name}>(s, L, {idx}, false)",
        _ => $"LuaGlue.FitObject<{Name}>(s, L, {idx})",
    };

    /// <summary>The statement pushing <paramref name="value"/> of this type.</summary>
    public string Push(string value) => Category switch
    {
        Category.Boolean => $"LuaNative.lua_pushboolean(L, {value} ? 1 : 0);",
        Category.Integer or Category.Float => $"LuaNative.lua_pushnumber(L, (double){value});",
        Category.Enum => $"LuaNative.lua_pushnumber(L, (double)(long){value});",
        Category.String => $"LuaGlue.PushText(L, {value});",
        Category.Nullable => $"{{ var n_ = {value}; if (n_.HasValue) {{ {Element!.Push("n_.Value")} }} else LuaNative.lua_pushnil(L); }}",
        _ => $"LuaMarshal.Push<{Name}>(s, L, {value});",
    };

    /// <summary>The C type of a fast (FFI) entry's argument or result, or null when this type has none.</summary>
    public string? CType => Type.SpecialType switch
    {
        SpecialType.System_Double => "double",
        SpecialType.System_Single => "float",
        SpecialType.System_Int32 => "int32_t",
        SpecialType.System_Void => "void",
        _ => null,
    };

    /// <summary>The Lua type name for signatures and annotations.</summary>
    public string LuaName => Category switch
    {
        Category.Void => "nil",
        Category.Boolean => "boolean",
        Category.Integer => "integer",
        Category.Float => "number",
        Category.String or Category.Bytes => "string",
        Category.Enum => "integer",
        Category.Nullable => Element!.LuaName + "?",
        Category.Function => "function",
        Category.Table => "table",
        Category.Any => "any",
        Category.Delegate => "function",
        Category.Array => Element!.LuaName + "[]",
        Category.Struct or Category.Object => LuaClassName(Type),
        _ => "any",
    };

    /// <summary>Struct codecs and objects are named by their C# type (the annotations declare the bound ones).</summary>
    public static string LuaClassName(ITypeSymbol t) =>
        t.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat).Replace("<", "_").Replace(">", "").Replace(", ", "_").Replace("?", "");
}

static class SymbolExtensions
{
    /// <summary>
    /// Null when the delegate type has no Invoke method, which Classify turns into a Problem.
    /// </summary>
    public static IMethodSymbol? DelegInvoke(this INamedTypeSymbol t) => t.DelegateInvokeMethod;
}
