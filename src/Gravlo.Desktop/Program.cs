using Gravlo.Desktop.Galleries;
using Gravlo.Desktop.Hosting;

WindowsConsole.AttachToParent();
var galleries = GalleryRegistry.Default;
return GravloCommandLine.Create(galleries, options => Launcher.Run(options, galleries)).Parse(args).Invoke();
