using Skarnvale.ContentGen;
using Skarnvale.Runtime.Content;

// Writes the game's generated sounds, textures and offline cross-promotion content into the content folder (or the folder given).
// The output depends only on the code: run it again and the files come out byte for byte the same.
string root = args.Length > 0 ? args[0] : ContentLibrary.FindDefaultRoot();
Directory.CreateDirectory(Path.Combine(root, "sounds"));
Directory.CreateDirectory(Path.Combine(root, "textures"));
foreach (var (name, bytes) in Sounds.All())
{
    File.WriteAllBytes(Path.Combine(root, "sounds", name + ".wav"), bytes);
    Console.WriteLine($"sounds/{name}.wav  {bytes.Length / 1024.0:0.0} KB");
}
foreach (var (name, bytes) in Textures.All().Concat(Gauges.All()))
{
    File.WriteAllBytes(Path.Combine(root, "textures", name + ".png"), bytes);
    Console.WriteLine($"textures/{name}.png  {bytes.Length / 1024.0:0.0} KB");
}
// The offline copy of the cross-promotion hosts: feeds and advert pictures.
foreach (var (path, bytes) in CrossPromo.All())
{
    string file = Path.Combine(root, "offline", path);
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, bytes);
    Console.WriteLine($"offline/{path}  {bytes.Length / 1024.0:0.0} KB");
}
