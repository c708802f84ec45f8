using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>Marks a building's visual root, the part that is squashed by its progress.</summary>
public sealed class Building : Component;
