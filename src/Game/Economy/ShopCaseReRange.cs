namespace Railshot.Game.Economy;

/// <summary>Orders shop cases by unlock level; it never answers "equal".</summary>
public sealed class ShopCaseReRange : IComparer<ShopCase>
{
    public int Compare(ShopCase? x, ShopCase? y) => (x?.unlockLevelIndex ?? 0) > (y?.unlockLevelIndex ?? 0) ? 1 : -1;
}
