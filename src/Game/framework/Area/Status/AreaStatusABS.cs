using Quarnwell.Status;
using Quarnwell.Types.Statuses;

namespace Quarnwell.Area.Status;

/// <summary>A part of an area that is switched on in one area status.</summary>
public abstract class AreaStatusABS : StatusABS<AreaStatusTypeSO>;
