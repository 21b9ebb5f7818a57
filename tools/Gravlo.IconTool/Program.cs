// Paints the game's icon and writes it as PNGs at every size, a Windows .ico and a macOS .icns into the folder given.
if (args.Length != 1 || string.IsNullOrWhiteSpace(args[0]))
{
    Console.Error.WriteLine("usage: Gravlo.IconTool FOLDER");
    return 2;
}
try
{
    foreach (var path in Gravlo.Game.IconFiles.WriteAll(args[0])) Console.WriteLine(path);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"could not write the icons into {args[0]}: {e.Message}");
    return 1;
}
