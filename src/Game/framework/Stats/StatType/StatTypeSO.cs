using Velvetine.Engine;

namespace Quarnwell.Stats.StatType;

/// <summary>A kind of stat (strength, speed...). The asset itself is the identity: it carries no data.</summary>
public abstract class StatTypeSO : DataAsset;
