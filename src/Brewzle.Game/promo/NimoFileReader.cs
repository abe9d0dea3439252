using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace NimoKit;

/// <summary>
/// Reads the kit's local file with the safe NRBF decoder, which never creates the types a file names. Each record's
/// type name is matched against the kit's own classes (library "NimoKit") and the generic list class, and members are
/// copied by name onto new kit objects. A record of any other type, a member of the wrong kind, a list whose size
/// disagrees with its backing array, or a stream the decoder rejects gives null and a reason. A record referenced
/// from several places maps to one object, so a file cannot multiply its own size in memory; and since whoever walks
/// the data (the JSON view, say) meets a shared record once per reference, the texts counted that way must stay
/// within <see cref="MaxExpandedSize"/>.
/// </summary>
internal sealed class NimoFileReader
{
    private const string Library = "NimoKit";
    private const string ListDefinition = "System.Collections.Generic.List`1";

    /// <summary>
    /// The most the data may hold counting each text (its length plus one) every time it is reached. Three capped
    /// downloads stay well below it; only a file that shares records many times over can pass it.
    /// </summary>
    public const long MaxExpandedSize = Nimo_Ads.MaxFileBytes;

    private readonly Dictionary<SerializationRecordId, object> _mapped = new();
    private string _error = "";
    /// <summary>
    /// Array slots the lists may still take out. An array record claims its length in a few bytes however many
    /// slots it holds; the lists of a real file never hold more slots than the file has bytes.
    /// </summary>
    private long _slots;

    private NimoFileReader(long slots) => _slots = slots;

    /// <summary>The <see cref="Nimo_Data"/> held by <paramref name="bytes"/>, or null with <paramref name="error"/> set.</summary>
    public static Nimo_Data? Read(byte[] bytes, out string error)
    {
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            error = "the file is not an MS-NRBF stream";
            return null;
        }
        var reader = new NimoFileReader(bytes.Length + 1024L);
        try
        {
            var root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false), options: null, leaveOpen: false);
            var data = reader.MapData(root);
            if (data != null && ExpandedSize(data) > MaxExpandedSize)
            {
                error = $"the file's texts come to more than {MaxExpandedSize} characters when each shared one is counted every time it is used";
                return null;
            }
            error = data == null ? reader._error : "";
            return data;
        }
        catch (Exception e)
        {
            // The decoder rejects malformed and hostile streams by throwing (SerializationException, NotSupportedException,
            // EndOfStreamException, DecoderFallbackException, ...); each one means "not a readable local file".
            error = $"the file is malformed ({e.GetType().Name}: {Brewzle.Platform.WebRequests.OneLine(e.Message)})";
            return null;
        }
    }

    /// <summary>
    /// The size of <paramref name="d"/> with shared records counted once per use; each distinct list is summed once,
    /// and the count stops as soon as it passes the limit.
    /// </summary>
    private static long ExpandedSize(Nimo_Data d)
    {
        var lists = new Dictionary<List<string>, long>(ReferenceEqualityComparer.Instance);
        long Texts(List<string> list)
        {
            if (lists.TryGetValue(list, out long size)) return size;
            foreach (var s in list) size += s.Length + 1;
            return lists[list] = size;
        }
        long total = 0;
        foreach (var s in NimoJson.RemoteSettingValues(d.remoteSettings_Nimo)) total += s.Length + 1;
        foreach (var a in d.appsList.gameList)
        {
            total += a.name.Length + a.playStoreLink.Length + a.appStoreLink.Length + 3 + Texts(a.imageUrls);
            if (total > MaxExpandedSize) return total;
        }
        return total + Texts(d.creativeGroup.appNames_GP) + Texts(d.creativeGroup.appNames_IOS);
    }

    private T? Fail<T>(string why) where T : class
    {
        if (_error.Length == 0) _error = why;
        return null;
    }

    private static bool IsKitClass(TypeName t, string fullName) => t.FullName == fullName && t.AssemblyName?.Name == Library;

    private bool TryCached<T>(SerializationRecord r, out T? value) where T : class
    {
        if (_mapped.TryGetValue(r.Id, out var o))
        {
            value = o as T;
            if (value == null) Fail<T>($"record {r.Id} is used as two different types");
            return true;
        }
        value = null;
        return false;
    }

    private ClassRecord? ExpectKitClass(object? value, string fullName, string where)
    {
        if (value is not ClassRecord c) return Fail<ClassRecord>($"{where} is not an object of {fullName}");
        if (!IsKitClass(c.TypeName, fullName))
            return Fail<ClassRecord>($"{where} is a {c.TypeName.FullName} of {c.TypeName.AssemblyName?.Name ?? "no library"}, not a {fullName} of {Library}");
        return c;
    }

    private Nimo_Data? MapData(SerializationRecord root)
    {
        var c = ExpectKitClass(root, "NimoKit.Nimo_Data", "the root");
        if (c == null) return null;
        var d = new Nimo_Data();
        if (Member(c, "remoteSettings_Nimo") is { } settings)
        {
            if (MapRemoteSettings(settings) is not { } mapped) return null;
            d.remoteSettings_Nimo = mapped;
        }
        if (Member(c, "appsList") is { } apps)
        {
            if (MapAppsList(apps) is not { } mapped) return null;
            d.appsList = mapped;
        }
        if (Member(c, "creativeGroup") is { } group)
        {
            if (MapCreativeGroup(group) is not { } mapped) return null;
            d.creativeGroup = mapped;
        }
        return d;
    }

    /// <summary>A member's value; null when the member is absent or null, which keeps the default.</summary>
    private static object? Member(ClassRecord c, string name) => c.HasMember(name) ? c.GetRawValue(name) : null;

    private RemoteSettings_Nimo? MapRemoteSettings(object value)
    {
        var c = ExpectKitClass(value, "NimoKit.RemoteSettings_Nimo", "remoteSettings_Nimo");
        if (c == null) return null;
        if (TryCached<RemoteSettings_Nimo>(c, out var cached)) return cached;
        var r = new RemoteSettings_Nimo();
        foreach (var name in NimoJson.RemoteSettingsMembers)
        {
            if (!c.HasMember(name)) continue;
            if (!TryText(c, name, out var s)) return null;
            NimoJson.SetRemoteSetting(r, name, s);
        }
        _mapped[c.Id] = r;
        return r;
    }

    private AppsList? MapAppsList(object value)
    {
        var c = ExpectKitClass(value, "NimoKit.AppsList", "appsList");
        if (c == null) return null;
        if (TryCached<AppsList>(c, out var cached)) return cached;
        var a = new AppsList();
        if (Member(c, "gameList") is { } games)
        {
            if (MapAppList(games) is not { } list) return null;
            a.gameList = list;
        }
        _mapped[c.Id] = a;
        return a;
    }

    private CreativeGroup? MapCreativeGroup(object value)
    {
        var c = ExpectKitClass(value, "NimoKit.CreativeGroup", "creativeGroup");
        if (c == null) return null;
        if (TryCached<CreativeGroup>(c, out var cached)) return cached;
        var g = new CreativeGroup();
        if (!TryStringListMember(c, "appNames_GP", ref g.appNames_GP)) return null;
        if (!TryStringListMember(c, "appNames_IOS", ref g.appNames_IOS)) return null;
        _mapped[c.Id] = g;
        return g;
    }

    private AppData_Struct? MapApp(object value)
    {
        var c = ExpectKitClass(value, "NimoKit.AppData_Struct", "a gameList entry");
        if (c == null) return null;
        if (TryCached<AppData_Struct>(c, out var cached)) return cached;
        var a = new AppData_Struct();
        if (c.HasMember("name") && !TryText(c, "name", out a.name)) return null;
        if (c.HasMember("playStoreLink") && !TryText(c, "playStoreLink", out a.playStoreLink)) return null;
        if (c.HasMember("appStoreLink") && !TryText(c, "appStoreLink", out a.appStoreLink)) return null;
        if (!TryStringListMember(c, "imageUrls", ref a.imageUrls)) return null;
        _mapped[c.Id] = a;
        return a;
    }

    /// <summary>A text member: a string, or null read as the empty text.</summary>
    private bool TryText(ClassRecord c, string name, out string value)
    {
        switch (c.GetRawValue(name))
        {
            case string s: value = s; return true;
            case null: value = ""; return true;
            default: value = ""; Fail<object>($"{name} is not a text"); return false;
        }
    }

    private bool TryStringListMember(ClassRecord c, string name, ref List<string> target)
    {
        if (Member(c, name) is not { } v) return true;
        var list = MapStringList(v, name);
        if (list == null) return false;
        target = list;
        return true;
    }

    private static bool IsListOf(TypeName t, string element, bool kitElement)
    {
        if (!t.IsConstructedGenericType || t.GetGenericTypeDefinition().FullName != ListDefinition) return false;
        var args = t.GetGenericArguments();
        return args.Length == 1 && args[0].FullName == element && (!kitElement || args[0].AssemblyName?.Name == Library);
    }

    /// <summary>The used part of a list's backing array, after checking <c>_size</c> against it.</summary>
    private T?[]? ListItems<T>(ClassRecord c, string where, Func<SerializationRecord, SZArrayRecord<T>?> asArray)
    {
        if (!c.HasMember("_items") || !c.HasMember("_size")) return Fail<T?[]>($"{where} lacks _items or _size");
        if (c.GetRawValue("_size") is not int size) return Fail<T?[]>($"{where}._size is not a 32-bit integer");
        var itemsValue = c.GetRawValue("_items");
        if (itemsValue == null) return size == 0 ? [] : Fail<T?[]>($"{where} has no items but a size of {size}");
        if (itemsValue is not SerializationRecord itemsRecord || asArray(itemsRecord) is not { } items)
            return Fail<T?[]>($"{where}._items is not an array of the list's item type");
        if (size < 0 || size > items.Length) return Fail<T?[]>($"{where}._size {size} disagrees with its {items.Length} items");
        if (items.Length > _slots) return Fail<T?[]>($"{where}._items claims {items.Length} slots, more than the file can hold");
        _slots -= items.Length;
        var all = items.GetArray(allowNulls: true);
        return size == all.Length ? all : all[..size];
    }

    private List<string>? MapStringList(object value, string where)
    {
        if (value is not ClassRecord c || !IsListOf(c.TypeName, "System.String", kitElement: false))
            return Fail<List<string>>($"{where} is not a list of texts");
        if (TryCached<List<string>>(c, out var cached)) return cached;
        var items = ListItems<string?>(c, where, static r =>
            r is SZArrayRecord<string?> a && r.RecordType == SerializationRecordType.ArraySingleString ? a : null);
        if (items == null) return null;
        var list = new List<string>(items.Length);
        foreach (var s in items) list.Add(s ?? "");
        _mapped[c.Id] = list;
        return list;
    }

    private List<AppData_Struct>? MapAppList(object value)
    {
        if (value is not ClassRecord c || !IsListOf(c.TypeName, "NimoKit.AppData_Struct", kitElement: true))
            return Fail<List<AppData_Struct>>("gameList is not a list of NimoKit.AppData_Struct");
        if (TryCached<List<AppData_Struct>>(c, out var cached)) return cached;
        var items = ListItems<SerializationRecord?>(c, "gameList", static r =>
            r is SZArrayRecord<SerializationRecord?> a && r.TypeName.IsSZArray && IsKitClass(r.TypeName.GetElementType(), "NimoKit.AppData_Struct") ? a : null);
        if (items == null) return null;
        var list = new List<AppData_Struct>(items.Length);
        foreach (var record in items)
        {
            if (record == null) return Fail<List<AppData_Struct>>("gameList holds a null entry");
            var app = MapApp(record);
            if (app == null) return null;
            list.Add(app);
        }
        _mapped[c.Id] = list;
        return list;
    }
}
