using Brewzle.Platform.Raylib;
using Brewzle.Tests.Support;

namespace Brewzle.Tests.Rendering;

/// <summary>The font folder search of Windows and macOS, on folders made up for it.</summary>
public class SystemFontsTests
{
    private static string Folder(TempDir dir, string name, params string[] files)
    {
        var folder = Directory.CreateDirectory(dir.File(name)).FullName;
        foreach (var f in files) File.WriteAllBytes(Path.Combine(folder, f), new byte[] { 0, 1, 0, 0 });
        return folder;
    }

    public static TheoryData<string[], bool, string?, string?> Cases => new()
    {
        // a Windows folder: Segoe UI before Verdana and Arial, in whatever case the files are named
        { new[] { "ARIALBD.TTF", "arial.ttf", "verdanab.ttf", "SEGOEUIB.TTF", "segoeui.ttf" }, true, "Segoe UI", "SEGOEUIB.TTF" },
        { new[] { "ARIALBD.TTF", "arial.ttf", "verdanab.ttf", "SEGOEUIB.TTF", "segoeui.ttf" }, false, "Segoe UI", "segoeui.ttf" },
        // macOS: the rounded Arial comes first for bold; it has no regular, so regular text takes plain Arial
        { new[] { "Arial Rounded Bold.ttf", "Arial Bold.ttf", "Arial.ttf" }, true, "Arial Rounded MT Bold", "Arial Rounded Bold.ttf" },
        { new[] { "Arial Rounded Bold.ttf", "Arial Bold.ttf", "Arial.ttf" }, false, "Arial", "Arial.ttf" },
        // a family the player installed beats the system's faces
        { new[] { "segoeuib.ttf", "Nunito-Bold.ttf" }, true, "Nunito", "Nunito-Bold.ttf" },
        // collections and other formats raylib cannot read are passed over; nothing usable: the stroke font
        { new[] { "Helvetica.ttc", "segoeuib.fon" }, true, null, null },
        { Array.Empty<string>(), false, null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_most_preferred_family_with_a_file_of_the_weight_is_chosen(string[] files, bool bold, string? family, string? file)
    {
        using var dir = new TempDir();
        var folder = Folder(dir, "Fonts", files);
        var found = SystemFonts.FindInFolders(new[] { dir.File("missing"), folder }, bold);
        Assert.Equal(family, found?.Family);
        Assert.Equal(file, found == null ? null : Path.GetFileName(found.File));
        if (found != null) Assert.Equal(Path.Combine(folder, file!), found.File);
    }

    [Fact]
    public void Every_folder_is_searched_and_the_earlier_folder_wins_a_name_found_in_two()
    {
        using var dir = new TempDir();
        var user = Folder(dir, "user", "Verdana Bold.ttf");
        var system = Folder(dir, "system", "Verdana Bold.ttf", "Arial Bold.ttf", "segoeuib.ttf");
        var found = SystemFonts.FindInFolders(new[] { user, system }, bold: true);
        Assert.Equal("Segoe UI", found!.Family);
        File.Delete(Path.Combine(system, "segoeuib.ttf"));
        Assert.Equal(Path.Combine(user, "Verdana Bold.ttf"), SystemFonts.FindInFolders(new[] { user, system }, bold: true)!.File);
    }
}
