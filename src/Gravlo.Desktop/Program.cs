/*
 * Shares one gallery registry between command line and launcher, and returns the exit code.
 */
using Gravlo.Desktop.Galleries;
using Gravlo.Desktop.Hosting;

WindowsConsole.AttachToParent();
var galleries = GalleryRegistry.Default;
return GravloCommandLine.Run(GravloCommandLine.Create(galleries, options => Launcher.Run(options, galleries)), args);
