/*
 * Turns one Nimo_Data graph into the bytes of a local file that NimoFileReader can read back.
 * Write starts a writer for a single graph; WriteGraph emits the header, then the root, then
 * whatever the pending queue holds until it runs dry. WriteObject picks the record for a value,
 * and WriteClass sends its members on to WriteText or WriteReference, which give out ids and queue
 * objects not met before. The id counter, the lookup tables and the queue belong to one instance,
 * so an instance serves one graph only.
 */
using System.Text;

namespace NimoKit;

/// <summary>
/// Writes a <see cref="Nimo_Data"/> graph in MS-NRBF, laid out as the platform's object serialiser lays it out:
/// the kit's classes in the library "NimoKit, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", generic
/// lists as the system list class with <c>_items</c> (the whole backing array, unused slots null), <c>_size</c> and
/// <c>_version</c>; objects referenced by id and written in the order they were first met; each class's member
/// types written once and referenced by later objects of that class; equal texts written once and referenced after.
/// </summary>
internal sealed class NimoFileWriter
{
    /// <summary>
    /// The part before the first comma must stay "NimoKit": NimoFileReader compares the library's
    /// simple name and refuses kit classes from any other.
    /// </summary>
    public const string LibraryName = "NimoKit, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string StringListType = "System.Collections.Generic.List`1[[System.String, " + Mscorlib + "]]";
    public const string AppListType = "System.Collections.Generic.List`1[[NimoKit.AppData_Struct, " + LibraryName + "]]";

    // Record types of MS-NRBF 2.1.2.1.
    private const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12,
        ObjectNullMultiple256 = 13, ObjectNullMultiple = 14, ArraySingleString = 17;
    // Binary types of MS-NRBF 2.1.2.2 and the primitive type Int32 of 2.1.2.3.
    private const byte BtPrimitive = 0, BtString = 1, BtSystemClass = 3, BtClass = 4, BtStringArray = 6, PtInt32 = 8;

    /// <summary>
    /// The kind decides both the type byte in the class description and how the value is written:
    /// Text and Int32 go inline, the other three as a reference to a separate record. KitClass also
    /// covers an array of a kit class, as in the app list's _items.
    /// </summary>
    private enum Member { Text, Int32, KitClass, SystemClass, StringArray }

    /// <summary>
    /// Names, Kinds and TypeNames run in parallel, one slot per member. TypeNames is filled for
    /// KitClass and SystemClass only, since the other kinds carry no type name in the file.
    /// IsSystem chooses the record type and whether a library id closes the description.
    /// </summary>
    private sealed record ClassLayout(string Name, bool IsSystem, string[] Names, Member[] Kinds, string?[] TypeNames);

    private static readonly ClassLayout s_data = new("NimoKit.Nimo_Data", false,
        ["remoteSettings_Nimo", "appsList", "creativeGroup"],
        [Member.KitClass, Member.KitClass, Member.KitClass],
        ["NimoKit.RemoteSettings_Nimo", "NimoKit.AppsList", "NimoKit.CreativeGroup"]);
    /// <summary>
    /// Both 13s must equal the length of NimoJson.RemoteSettingsMembers, and the values come from
    /// RemoteSettingValues in that same order; a new setting has to be added in all these places
    /// together.
    /// </summary>
    private static readonly ClassLayout s_remote = new("NimoKit.RemoteSettings_Nimo", false,
        NimoJson.RemoteSettingsMembers, Enumerable.Repeat(Member.Text, 13).ToArray(), new string?[13]);
    private static readonly ClassLayout s_apps = new("NimoKit.AppsList", false, ["gameList"], [Member.SystemClass], [AppListType]);
    private static readonly ClassLayout s_app = new("NimoKit.AppData_Struct", false,
        ["name", "playStoreLink", "appStoreLink", "imageUrls"],
        [Member.Text, Member.Text, Member.Text, Member.SystemClass],
        [null, null, null, StringListType]);
    private static readonly ClassLayout s_group = new("NimoKit.CreativeGroup", false,
        ["appNames_GP", "appNames_IOS"], [Member.SystemClass, Member.SystemClass], [StringListType, StringListType]);
    private static readonly ClassLayout s_stringList = new(StringListType, true,
        ["_items", "_size", "_version"], [Member.StringArray, Member.Int32, Member.Int32], [null, null, null]);
    private static readonly ClassLayout s_appList = new(AppListType, true,
        ["_items", "_size", "_version"], [Member.KitClass, Member.Int32, Member.Int32], ["NimoKit.AppData_Struct[]", null, null]);

    // The backing arrays of the two list kinds are objects of their own.
    private sealed record StringItems(List<string> List);
    private sealed record AppItems(List<AppData_Struct> List);

    private readonly BinaryWriter _w;
    /// <summary>
    /// Keyed by reference, not content: an object used in two places is written once, while two
    /// lists with equal items stay two objects.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);
    /// <summary>
    /// Class name to the id of the first object written with it. Later objects of the class name
    /// that id instead of repeating the member description.
    /// </summary>
    private readonly Dictionary<string, int> _classIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Objects whose id has already been given out in a reference but whose own record is still to
    /// be written.
    /// </summary>
    private readonly Queue<(int Id, object Value)> _pending = new();
    /// <summary>
    /// One counter numbers objects, texts and the library, so their ids cannot clash. With three
    /// distinct parts, the root gets 1, the library 2, the parts 3 to 5, and the first text 6.
    /// </summary>
    private int _nextId = 1;
    /// <summary>
    /// Zero means the library record has not been written yet; real ids start at 1.
    /// </summary>
    private int _libraryId;

    /// <summary>
    /// The encoding writes no byte order mark and replaces half surrogate pairs rather than
    /// throwing. The stream stays open because Write owns it.
    /// </summary>
    private NimoFileWriter(Stream s) => _w = new BinaryWriter(s, new UTF8Encoding(false, false), leaveOpen: true);

    public static byte[] Write(Nimo_Data data)
    {
        using var ms = new MemoryStream();
        var writer = new NimoFileWriter(ms);
        writer.WriteGraph(data);
        return ms.ToArray();
    }

    /// <summary>
    /// The root needs its id before anything else because the header names it. The queue is first
    /// in, first out, and writing an object may add more to it, so the loop ends only when every
    /// reachable object has its record.
    /// </summary>
    private void WriteGraph(Nimo_Data root)
    {
        int rootId = IdFor(root, out _);
        _w.Write(SerializedStreamHeader);
        _w.Write(rootId);
        _w.Write(-1);   // header id
        _w.Write(1);    // major version
        _w.Write(0);    // minor version
        WriteObject(rootId, root);
        while (_pending.Count > 0)
        {
            var (id, value) = _pending.Dequeue();
            WriteObject(id, value);
        }
        _w.Write(MessageEnd);
        _w.Flush();
    }

    /// <summary>
    /// Gives out the id without writing anything; the caller must see to it that a new object's
    /// record follows, as WriteGraph does for the root and WriteReference does through the queue.
    /// </summary>
    private int IdFor(object o, out bool isNew)
    {
        isNew = !_ids.TryGetValue(o, out int id);
        if (isNew) _ids[o] = id = _nextId++;
        return id;
    }

    /// <summary>
    /// Each type that can reach the queue has a case here. A type added to the graph needs its own
    /// case and layout, because an unmatched value writes nothing.
    /// </summary>
    private void WriteObject(int id, object value)
    {
        switch (value)
        {
            case Nimo_Data d:
                WriteClass(id, s_data, [d.remoteSettings_Nimo, d.appsList, d.creativeGroup]);
                break;
            case RemoteSettings_Nimo r:
                WriteClass(id, s_remote, NimoJson.RemoteSettingValues(r));
                break;
            case AppsList a:
                WriteClass(id, s_apps, [a.gameList]);
                break;
            case AppData_Struct a:
                WriteClass(id, s_app, [a.name, a.playStoreLink, a.appStoreLink, a.imageUrls]);
                break;
            case CreativeGroup g:
                WriteClass(id, s_group, [g.appNames_GP, g.appNames_IOS]);
                break;
            case List<string> l:
                // The wrapper is new on each call, but the list itself is written once, so each
                // list still gets exactly one array record. The 0 is _version, which
                // NimoFileReader does not look at.
                WriteClass(id, s_stringList, [new StringItems(l), l.Count, 0]);
                break;
            case List<AppData_Struct> l:
                WriteClass(id, s_appList, [new AppItems(l), l.Count, 0]);
                break;
            case StringItems items:
                _w.Write(ArraySingleString);
                _w.Write(id);
                // The declared length is the capacity, so the free slots must follow as nulls to
                // make the count come out. Three items in a list of capacity 4 give three texts
                // and one null.
                _w.Write(items.List.Capacity);
                foreach (var s in items.List) WriteText(s);
                WriteNulls(items.List.Capacity - items.List.Count);
                break;
            case AppItems items:
                _w.Write(BinaryArray);
                _w.Write(id);
                _w.Write((byte)0);   // single-dimensional
                _w.Write(1);         // rank
                _w.Write(items.List.Capacity);
                _w.Write(BtClass);
                _w.Write("NimoKit.AppData_Struct");
                // Only the id may appear at this point. The root's class record has already caused
                // the library record to be written, so this call adds nothing in the middle of the
                // array record.
                _w.Write(LibraryId());
                foreach (var a in items.List) WriteReference(a);
                WriteNulls(items.List.Capacity - items.List.Count);
                break;
        }
    }

    /// <summary>
    /// The first call writes a whole library record as a side effect, so it must happen between
    /// records, never inside one.
    /// </summary>
    private int LibraryId()
    {
        if (_libraryId == 0)
        {
            _libraryId = _nextId++;
            _w.Write(BinaryLibrary);
            _w.Write(_libraryId);
            _w.Write(LibraryName);
        }
        return _libraryId;
    }

    private void WriteClass(int id, ClassLayout layout, object?[] values)
    {
        if (_classIds.TryGetValue(layout.Name, out int metadataId))
        {
            _w.Write(ClassWithId);
            _w.Write(id);
            _w.Write(metadataId);
        }
        else
        {
            // Done before the first byte of the class record, so that a library record, if still
            // due, lands in front of it. The later calls inside the record then just return the
            // id.
            int library = layout.IsSystem ? 0 : LibraryId();
            bool refersToLibrary = Array.IndexOf(layout.Kinds, Member.KitClass) >= 0;
            if (refersToLibrary) LibraryId();
            _classIds[layout.Name] = id;
            _w.Write(layout.IsSystem ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
            _w.Write(id);
            _w.Write(layout.Name);
            _w.Write(layout.Names.Length);
            foreach (var n in layout.Names) _w.Write(n);
            // The format wants the type bytes of all members first and only then the extra
            // details, hence two loops. Text and StringArray have no details and are passed over
            // in the second.
            foreach (var k in layout.Kinds)
                _w.Write(k switch
                {
                    Member.Text => BtString,
                    Member.Int32 => BtPrimitive,
                    Member.KitClass => BtClass,
                    Member.SystemClass => BtSystemClass,
                    _ => BtStringArray,
                });
            for (int i = 0; i < layout.Kinds.Length; i++)
            {
                switch (layout.Kinds[i])
                {
                    case Member.Int32: _w.Write(PtInt32); break;
                    case Member.SystemClass: _w.Write(layout.TypeNames[i]!); break;
                    case Member.KitClass: _w.Write(layout.TypeNames[i]!); _w.Write(LibraryId()); break;
                }
            }
            if (!layout.IsSystem) _w.Write(library);
        }
        // The values follow without names or markers of their own, so their order must match the
        // layout's member order exactly.
        for (int i = 0; i < values.Length; i++)
        {
            switch (layout.Kinds[i])
            {
                case Member.Text: WriteText((string?)values[i]); break;
                case Member.Int32: _w.Write((int)values[i]!); break;
                default: WriteReference(values[i]); break;
            }
        }
    }

    /// <summary>
    /// The reference may point ahead to a record that comes later in the stream. Queuing only on
    /// first sight keeps shared objects from being written twice and lets a cycle end.
    /// </summary>
    private void WriteReference(object? o)
    {
        if (o == null) { _w.Write(ObjectNull); return; }
        int id = IdFor(o, out bool isNew);
        if (isNew) _pending.Enqueue((id, o));
        _w.Write(MemberReference);
        _w.Write(id);
    }

    /// <summary>
    /// Unlike objects, a new text is written on the spot, where it is first used. Comparison is
    /// ordinal, so texts differing only in case remain separate.
    /// </summary>
    private void WriteText(string? s)
    {
        if (s == null) { _w.Write(ObjectNull); return; }
        if (_strings.TryGetValue(s, out int id))
        {
            _w.Write(MemberReference);
            _w.Write(id);
            return;
        }
        id = _nextId++;
        _strings[s] = id;
        _w.Write(BinaryObjectString);
        _w.Write(id);
        _w.Write(s);
    }

    /// <summary>
    /// Picks the shortest record for a run of nulls: 1 takes a single byte, 2 to 255 a record with
    /// a one-byte count, and 256 or more one with a four-byte count. Zero writes nothing, as for a
    /// list filled to its capacity.
    /// </summary>
    private void WriteNulls(int count)
    {
        if (count <= 0) return;
        if (count == 1) _w.Write(ObjectNull);
        else if (count < 256) { _w.Write(ObjectNullMultiple256); _w.Write((byte)count); }
        else { _w.Write(ObjectNullMultiple); _w.Write(count); }
    }
}
