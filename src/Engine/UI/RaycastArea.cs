namespace BlobMerge.Engine.UI;

/// <summary>A graphic that draws nothing but catches the pointer inside its rect.</summary>
public sealed class RaycastArea : Graphic;
