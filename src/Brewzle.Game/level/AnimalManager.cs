/*
 * Start runs Prepare, which deals sprites from a shrinking copy of creature into the slots, then
 * either restores the stored round through TryReplay or draws a new one through FreshChoice. Both
 * paths set colorWithCreature, requiredCreature and jarIndex together, but only FreshChoice writes
 * to Engine.Prefs. Slots are looked up by GameObject name, so Show changes sprite and name as a
 * pair.
 */
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// Prepares the creature stage when the level starts: fills the table slots with distinct creatures, chooses the
/// required creature and the pot's colour after it lands, and stores both so a replay asks for the same.
/// </summary>
public sealed class AnimalManager : Component
{
    /// <summary>Every creature picture; the position in this list is the creature's stored index.</summary>
    public List<Sprite> creature = new();
    /// <summary>The table slots, in order.</summary>
    public List<SpriteRenderer> creatureOnTable = new();
    public Colour colorWithCreature;
    public Sprite? requiredCreature;
    public int jarIndex;

    protected override void Start() => Prepare();

    internal void Prepare()
    {
        int slots = creatureOnTable.Count;
        // Drawing from a copy leaves creature intact, since its positions are the stored indexes;
        // removing each drawn entry stops it being dealt twice.
        var working = new List<Sprite>(creature);
        for (int i = 0; i < slots; i++)
        {
            if (working.Count == 0)
            {
                Log.Error($"AnimalManager: {creature.Count} creatures cannot fill {slots} table slots");
                break;
            }
            int k = Random.Range(0, working.Count);
            Show(i, working[k]);
            working.RemoveAt(k);
        }
        if (slots == 0) { Log.Error("AnimalManager: the table has no slots"); return; }

        var prefs = Engine.Prefs;
        // The table must be dealt by now because TryReplay searches it; a false result falls
        // through to a fresh choice.
        if (BooleanParser.BoolParse(prefs.GetInt(Constant.Data, 0)) && TryReplay()) return;
        FreshChoice();
    }

    private void FreshChoice()
    {
        int r = Random.Range(0, 255), g = Random.Range(0, 255), b = Random.Range(0, 255);
        colorWithCreature = new Colour(r / 255f, g / 255f, b / 255f, 1f);
        Engine.Prefs.SetString(Constant.RequiredPotion, ColourText.Format(colorWithCreature));
        int j = Random.Range(0, creatureOnTable.Count);
        requiredCreature = creatureOnTable[j].Sprite;
        if (requiredCreature != null) creatureOnTable[j].GameObject.Name = requiredCreature.Name;
        jarIndex = j;
        // IndexOf gives -1 for a sprite outside the list, so Max stores 0 instead.
        Engine.Prefs.SetInt(Constant.CreatureIndex, requiredCreature == null ? 0 : Math.Max(0, creature.IndexOf(requiredCreature)));
    }

    private bool TryReplay()
    {
        var prefs = Engine.Prefs;
        var text = prefs.GetString(Constant.RequiredPotion, "");
        int c = prefs.GetInt(Constant.CreatureIndex, 0);
        // Both stored values are checked before any field changes, so a failed replay leaves
        // nothing half set.
        if (!ColourText.TryParse(text, out var colour) || c < 0 || c >= creature.Count)
        {
            Log.Warning($"Replay asked for, but the stored creature is missing or unreadable (\"{text}\", index {c}); choosing anew");
            return false;
        }
        colorWithCreature = colour;
        var wanted = creature[c];
        int found = FindSlot(wanted.Name);
        if (found >= 0) requiredCreature = creatureOnTable[found].Sprite;
        else
        {
            // With 3 slots dealt from 10 creatures, the wanted one may be absent; it then replaces
            // the creature in a random slot.
            int j = Random.Range(0, creatureOnTable.Count);
            Show(j, wanted);
            requiredCreature = wanted;
        }
        // This second search also covers the slot that Show may just have renamed.
        jarIndex = FindSlot(wanted.Name);
        return true;
    }

    private void Show(int slot, Sprite s)
    {
        creatureOnTable[slot].Sprite = s;
        creatureOnTable[slot].GameObject.Name = s.Name;
    }

    private int FindSlot(string name)
    {
        for (int i = 0; i < creatureOnTable.Count; i++)
            if (creatureOnTable[i].GameObject.Name == name) return i;
        return -1;
    }
}
