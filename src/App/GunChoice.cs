using System.Globalization;
using Railshot.Game.Economy;
using Railshot.Game.Flow;
using Railshot.Platform.Content;

namespace Railshot.App;

/// <summary>--gun against the shop's catalogue, before anything is stored: the number a player could pick there.</summary>
internal static class GunChoice
{
    /// <summary>The prefab that holds the shop's weapon cases.</summary>
    public const string ShopPrefab = "rig/shop";

    /// <summary>Why <paramref name="gun"/> cannot be equipped, or null (also when the content has no shop to ask).</summary>
    public static string? Problem(ContentLibrary content, int gun)
    {
        if (!content.PrefabNames.Contains(ShopPrefab)) return null;
        int[] cases;
        try
        {
            cases = content.Template(ShopPrefab).GetComponentsInChildren<ShopCase>(includeInactive: true)
                .Select(c => c.CaseInex).Distinct().Order().ToArray();
        }
        catch (ContentException)
        {
            // The broken prefab is reported when the level that uses it loads.
            return null;
        }
        var choosable = cases.Where(c => c != UIManager.RewardGunIndex).ToArray();
        if (gun == UIManager.RewardGunIndex && cases.Contains(gun))
            return $"--gun {gun} is the reward weapon, which only a full reward meter lends; choose one of {Ranges(choosable)}";
        if (!cases.Contains(gun))
            return $"--gun {gun} names no weapon of the shop; choose one of {Ranges(choosable)}";
        return null;
    }

    /// <summary>0, 1, 2, 3, 4, 6, 7, 8 as "0-4, 6-8".</summary>
    private static string Ranges(int[] sorted)
    {
        var parts = new List<string>();
        for (int i = 0; i < sorted.Length;)
        {
            int j = i;
            while (j + 1 < sorted.Length && sorted[j + 1] == sorted[j] + 1) j++;
            parts.Add(j == i ? sorted[i].ToString(CultureInfo.InvariantCulture)
                : string.Create(CultureInfo.InvariantCulture, $"{sorted[i]}-{sorted[j]}"));
            i = j + 1;
        }
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }
}
