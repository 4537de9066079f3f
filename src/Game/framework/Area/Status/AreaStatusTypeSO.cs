namespace Quarnwell.Types.Statuses;

/// <summary>One status of an area (for example invisible, visible, locked, buyable, bought).</summary>
public class AreaStatusTypeSO : StatusTypeSO;
