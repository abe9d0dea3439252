/*
 * Gathers the specs of the art classes into one list, once, when the catalogue is first used, then
 * derives the name lookup and the ordered names from it.
 */
namespace Brewzle.Game.Art;

/// <summary>Every picture's recipe, by name, in catalogue order.</summary>
internal static class ArtCatalog
{
    public static readonly IReadOnlyDictionary<string, ArtSpec> Specs;
    public static readonly IReadOnlyList<string> Names;

    static ArtCatalog()
    {
        var list = new List<ArtSpec>();
        // The order of these calls sets the order of Names.
        Backdrops.Register(list);
        LevelArt.Register(list);
        Pots.Register(list);
        Creatures.Register(list);
        Characters.Register(list);
        UiArt.Register(list);
        Icons.Register(list);
        AppIcon.Register(list);
        AdArt.Register(list);
        var dict = new Dictionary<string, ArtSpec>(StringComparer.Ordinal);
        var names = new List<string>();
        foreach (var s in list)
        {
            // On a duplicate name the first spec registered wins and the name is listed once, so
            // Names matches the keys of Specs.
            if (dict.TryAdd(s.Name, s)) names.Add(s.Name);
        }
        Specs = dict;
        Names = names;
    }
}
