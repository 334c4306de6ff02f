namespace Tessera.Desktop.Art;

/// <summary>
/// One generated picture: straight (not premultiplied) RGBA8, rows top to bottom.
/// SliceBorder &gt; 0 marks a nine-slice image whose corners of that many pixels must not be scaled.
/// </summary>
public sealed record ArtImage(string Name, int Width, int Height, byte[] Rgba, int SliceBorder = 0);
