/*
 * Holds a fixed table of costume records and looks one up by skin id. The table is filled once,
 * when the class is initialised, with each row passing through a small helper that turns its hex
 * strings into colours. SkinModels.Apply calls the look-up, copies the three figure colours to the
 * rig and hands each piece name to CostumePieces.Build.
 */
using Gravlo.Engine;

namespace Gravlo.Game.Content.Models;

/// <summary>The eighteen costumes, in unlock order. Colours are shirt, trousers and shoes, skin, then the accent.</summary>
public static class SkinCostumes
{
    /// <summary>
    /// The four colour strings sit side by side with the same type, so two swapped by mistake still
    /// compile and only show on the figure. For DEFAULT, "#3D8BFF" becomes Body and "#FF4D4D"
    /// becomes Accent.
    /// </summary>
    static SkinCostume C(SKIN id, string name, string body, string secondary, string skin, string accent, params string[] pieces)
        => new(id, name, Color.FromHex(body), Color.FromHex(secondary), Color.FromHex(skin), Color.FromHex(accent), pieces);

    /// <summary>
    /// Pieces are built in the order a row lists them, and their names are passed on exactly as
    /// spelled here.
    /// </summary>
    public static IReadOnlyList<SkinCostume> All { get; } =
    [
        C(SKIN.DEFAULT, "Buddy", "#3D8BFF", "#2B3A67", "#FFD2A8", "#FF4D4D", "ball_cap"),
        C(SKIN.ASTRONAUT, "Star Drifter", "#F2F4F8", "#B8C2D1", "#F0B890", "#FF7A1A", "bubble_helmet", "chest_panel"),
        C(SKIN.PIRATE, "Captain Splash", "#B8322A", "#2B2B35", "#E9B38A", "#F2C14E", "tricorn_hat", "eye_patch", "gold_sash"),
        C(SKIN.CHEF, "Sous Smasher", "#FFFFFF", "#33364A", "#FFD2A8", "#E63946", "toque", "neck_scarf", "moustache"),
        C(SKIN.KNIGHT, "Sir Bonk", "#9AA5B1", "#5C6B7D", "#F0B890", "#3056D3", "knight_helm", "shield_crest", "pauldrons"),
        C(SKIN.ROBOT, "Bolt-o-Tron", "#B8C4D0", "#6F7D8C", "#8C99A6", "#2EC4B6", "antenna", "ear_bolts", "led_eyes", "chest_dial"),
        C(SKIN.DINO, "Rex Romper", "#4CAF50", "#3A8A3E", "#C68642", "#FFE066", "dino_hood", "dino_tail", "belly_patch"),
        C(SKIN.NINJA, "Shadow Sock", "#23252E", "#181920", "#F0B890", "#E63946", "ninja_mask", "headband", "belt_knot"),
        C(SKIN.CLOWN, "Giggles", "#FFDD00", "#3A86FF", "#FFFFFF", "#FF3CAC", "red_nose", "curly_wig", "ruffle_collar", "pom_buttons"),
        C(SKIN.WIZARD, "Professor Poof", "#5B2A86", "#3C1A5B", "#FFD2A8", "#FFD166", "star_hat", "long_beard"),
        C(SKIN.SURFER, "Wave Rider", "#00B4D8", "#FFB703", "#E9B38A", "#FF5D8F", "sunglasses", "flower_lei", "sun_visor"),
        C(SKIN.FIREFIGHTER, "Hose Hero", "#D62828", "#2B2D42", "#8D5524", "#FCBF49", "fire_helmet", "reflector_bands"),
        C(SKIN.VIKING, "Thunder Beard", "#8D5524", "#5C3A1E", "#F0B890", "#C0C7D1", "horned_helmet", "braided_beard", "fur_collar"),
        C(SKIN.MUMMY, "Wrap Star", "#EFE6D2", "#D8CCAE", "#EFE6D2", "#7CFF6B", "bandage_wraps", "glowing_eyes"),
        C(SKIN.ALIEN, "Zorp", "#9B5DE5", "#5A189A", "#7CFC00", "#B8FF3C", "eye_stalks", "pointy_ears", "ray_belt"),
        C(SKIN.PENGUIN, "Waddle Champ", "#202020", "#FF9F1C", "#F4F6FA", "#FF9F1C", "penguin_hood", "beak", "penguin_belly", "bow_tie"),
        C(SKIN.COWBOY, "Dusty Spurs", "#C1440E", "#3A5A8C", "#E9B38A", "#B07A45", "ten_gallon_hat", "bandana", "sheriff_star"),
        C(SKIN.DISCO, "Groove Machine", "#FF006E", "#FFFFFF", "#8D5524", "#FFD60A", "afro_wig", "mirror_shades", "gold_medallion"),
    ];

    /// <summary>The costume of a skin; an unknown skin falls back to the starting one.</summary>
    public static SkinCostume Get(SKIN skin)
    {
        // Matches on Id rather than using the enum value as an index, so rows need not follow the
        // enum's numbering; if two rows shared an id, the earlier would win.
        foreach (var c in All)
            if (c.Id == skin) return c;
        // Relies on the DEFAULT row staying first: put another row there and unmatched skins would
        // wear that costume.
        return All[0];
    }
}
