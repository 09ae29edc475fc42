namespace Plantas.Autoplay;

/// <summary>What a stop on a farm level is.</summary>
public enum StopKind { Field, Shop, Pad, Multiply, Evolve, Enemy, Finish }
