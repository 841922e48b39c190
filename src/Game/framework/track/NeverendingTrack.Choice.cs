using System.Globalization;
using Ravix.Core;
using Asserts = Ravix.Core.Asserts;

namespace Ravix.Track;

/// <summary>The block choice over the recency list, and the layer a placed block shows.</summary>
public partial class NeverendingTrack
{

    /// <summary>
    /// The choice walk over the recency list within an id range. When nothing qualifies it falls back in steps:
    /// without the exit link's lists, then also without the difficulty and relax rules; each step logs one line and
    /// counts. With nothing at all it returns -1 and nothing is pushed.
    /// </summary>
    protected int ChooseBlock(int openBranchIndex, int nextLinkIndex, int minId, int maxId)
    {
        int difficulty = controllerField != null ? System.Math.Max(0, controllerField.GetDifficultyValue()) : 0;
        var open = openBranches[openBranchIndex];
        var last = open.lastBlock;
        NeverendingBlockLink? exit = last != null && nextLinkIndex + 1 < last.links.Length ? last.links[nextLinkIndex + 1] : null;
        bool relax = relaxRailsLength > 0f || voidRailsLength > 0f;
        if (slots.Length != SlotCount) slots = new LinkedListNode<int>?[SlotCount];

        int found = Walk(difficulty, relax, exit, minId, maxId, useLinks: true, useRules: true);
        if (found == 0 && exit != null)
        {
            LogFallback("without the exit link's lists", difficulty, last);
            found = Walk(difficulty, relax, exit, minId, maxId, useLinks: false, useRules: true);
        }
        if (found == 0)
        {
            LogFallback("without the difficulty and relax rules", difficulty, last);
            found = Walk(difficulty, relax, exit, minId, maxId, useLinks: false, useRules: false);
        }
        if (found == 0)
        {
            LogFallback("impossible: nothing pushed", difficulty, last);
            return -1;
        }

        int size = slots.Length;
        int s = Rng.Shared.Range(0, size);
        LinkedListNode<int>? chosen = null;
        for (int j = 0; j < size && chosen == null; j++) chosen = slots[(s + j) % size];
        for (int j = 0; j < size; j++) slots[j] = null;
        blockIdsLRU.Remove(chosen!);
        blockIdsLRU.AddLast(chosen!);
        return chosen!.Value;
    }

    private int Walk(int difficulty, bool relax, NeverendingBlockLink? exit, int minId, int maxId, bool useLinks, bool useRules)
    {
        int found = 0;
        for (var node = blockIdsLRU.First; node != null && found < slots.Length; node = node.Next)
        {
            int id = node.Value;
            if (id < minId || id > maxId || id >= blocks.Count) continue;
            var template = blocks[id];
            if (template == null || blocksCache[id].Count == 0) continue;
            if (useRules && !(relax ? !template.excludeFromRelax : template.IsDifficultyInRange(difficulty))) continue;
            if (useLinks && exit != null && !exit.Allows(id)) continue;
            slots[found++] = node;
        }
        return found;
    }

    private void LogFallback(string step, int difficulty, NeverendingBlock? previous)
    {
        Fallbacks++;
        Log.Warn("Track: no candidate block in " + SceneryLabel + " at difficulty " + difficulty.ToString(CultureInfo.InvariantCulture) +
                 " after " + (previous != null ? "'" + previous.SceneObject.Name + "'" : "no block") + "; choosing " + step);
    }

    /// <summary>The layer of a placed block: by difficulty, the relax layer during a relax stretch, or none.</summary>
    protected int DifficultyLayer(NeverendingBlock block)
    {
        bool relax = relaxRailsLength > 0f || voidRailsLength > 0f;
        int n = block.layers.Length;
        if (!relax && n > 0)
        {
            int s0 = Rng.Shared.Range(0, n);
            int d = controllerField != null ? System.Math.Max(0, controllerField.GetDifficultyValue()) : 0;
            for (int t = 0; t <= n; t++)
            {
                int i = (s0 + t) % n;
                if (block.IsDifficultyInRange(i, d) && !block.IsRelaxLayer(i)) return i;
            }
            Asserts.Assert(false, "Cound't find a groupId for difficulty " + d);
            return s0;
        }
        if (relaxRailsLength > 0f && voidRailsLength <= 0f)
        {
            for (int i = 0; i < n; i++) if (block.IsRelaxLayer(i)) return i;
        }
        return -1;
    }
}
