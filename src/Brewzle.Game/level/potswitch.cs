/*
 * Steps forward through an array of pots, hiding the current one and showing the next.
 */
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

#pragma warning disable CS8981 // the developer aid keeps its lower-case name
/// <summary>Developer aid: shows the next pot of a list.</summary>
public sealed class potswitch : Component
{
    public GameObject[] pot = Array.Empty<GameObject>();
    public int currpot;

    public void @switch()
    {
        // An empty array stops here too: 0 + 1 >= 0 returns before pot[0] is read.
        if (currpot + 1 >= pot.Length) { Log.Warning("potswitch: already at the last pot"); return; }
        pot[currpot].SetActive(false);
        currpot++;
        pot[currpot].SetActive(true);
    }
}
#pragma warning restore CS8981
