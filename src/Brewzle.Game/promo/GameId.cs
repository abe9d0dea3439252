using System.Text;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>App identifiers read out of store links.</summary>
public static class GameId
{
    /// <summary>The app identifier of a store link for the running platform (the desktop takes the Android form).</summary>
    public static string ID(string gamelink, Log? log = null) => AndroidID(gamelink, log);

    /// <summary>The app identifier of an Android store link, matched against the store's app-details template.</summary>
    public static string AndroidID(string gamelink, Log? log = null) => AndroidID(gamelink, BuildSettings.StoreBase, log);

    /// <summary>
    /// Walks the link against T = <paramref name="storeBase"/> + "/store/apps/details?id=&amp;hl=en": a character equal
    /// to the next unmatched character of T is dropped and T advances; any other character is kept. Once all of T has
    /// been matched the identifier is complete, and whatever follows (more query parameters) is left out.
    /// </summary>
    public static string AndroidID(string gamelink, string storeBase, Log? log)
    {
        var link = gamelink ?? "";
        var template = (storeBase ?? "").TrimEnd('/') + "/store/apps/details?id=&hl=en";
        log?.Info($"{template.Length} - {link.Length}");
        var id = new StringBuilder(link.Length);
        int a = 0;
        foreach (var ch in link)
        {
            if (a == template.Length) break;
            if (ch == template[a]) a++;
            else id.Append(ch);
        }
        return id.ToString();
    }

    /// <summary>The last "/"-separated piece of an iOS store link with every "id" removed ("…/id123" gives "123").</summary>
    public static string IOS_ID(string gamelink)
    {
        var link = gamelink ?? "";
        int slash = link.LastIndexOf('/');
        return link[(slash + 1)..].Replace("id", "", StringComparison.Ordinal);
    }
}
