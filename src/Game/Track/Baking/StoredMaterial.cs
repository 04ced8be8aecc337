namespace Pinfall.Baking;

/// <summary>
/// The material of one submesh of a stored course: the material asset named <paramref name="Name"/>, or, when
/// <paramref name="IsAsset"/> is false, a new material on the shader named <paramref name="Name"/> (the debug
/// views); an empty name means no material.
/// </summary>
public readonly record struct StoredMaterial(bool IsAsset, string Name);
