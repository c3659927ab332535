/// <summary>The three abilities, as their buttons name them.</summary>
public enum AbilityKind { Cleave, Shield, PowerUp }
