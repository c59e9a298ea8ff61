namespace Skarnvale.Runtime.Web;

/// <summary>A decoded image: <see cref="Width"/> × <see cref="Height"/> pixels of four bytes (red, green, blue, alpha), top row first.</summary>
public sealed record ImageData(int Width, int Height, byte[] Rgba);
