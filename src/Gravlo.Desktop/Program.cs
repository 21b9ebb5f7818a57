using Gravlo.Desktop.Galleries;
using Gravlo.Desktop.Hosting;

var galleries = GalleryRegistry.Default;
return GravloCommandLine.Run(GravloCommandLine.Create(galleries, options => Launcher.Run(options, galleries)), args);
