using Gravlo.Engine;

namespace Gravlo.Game;

/// <summary>Every panel template the panel manager can create; the panel task fills it.</summary>
public sealed class PanelInstance
{
    public List<Template> Instances = new();
}
