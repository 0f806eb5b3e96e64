using Zarvo.Platform.Animation;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Physics;

namespace Zarvo.Game.Content;

/// <summary>The duel's object templates and their catalogue addresses; one instance of each serves every catalogue.</summary>
internal static class DuelTemplates
{
    public const string FighterAddress = "Duel/Fighter";
    public const string StoneBigAddress = "Duel/StoneBig";
    public const string BlockStoneAddress = "Duel/BlockStone";

    /// <summary>Carried by every duel template, so all of them can be preloaded together.</summary>
    public const string Label = "Duel";

    public static ObjectTemplate Fighter { get; } = new(
        "Fighter",
        FighterTemplate.Build,
        typeof(Fighter),
        typeof(FighterView),
        typeof(Animator),
        typeof(Rigidbody),
        typeof(CapsuleCollider));

    public static ObjectTemplate StoneBig { get; } = new("Stone", StoneTemplates.BuildStone, typeof(Stone), typeof(Rigidbody));

    public static ObjectTemplate BlockStone { get; } = new("BlockStone", StoneTemplates.BuildBlock, typeof(BlockStone), typeof(BoxCollider));

    /// <summary>The templates by the names the content manifest uses.</summary>
    public static IReadOnlyDictionary<string, ObjectTemplate> ByName { get; } = new Dictionary<string, ObjectTemplate>(StringComparer.Ordinal)
    {
        [FighterAddress] = Fighter,
        [StoneBigAddress] = StoneBig,
        [BlockStoneAddress] = BlockStone,
    };

    /// <summary>Registers the three templates under their addresses, with guids made from the addresses.</summary>
    public static void Register(AssetCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        catalogue.RegisterTemplate(FighterAddress, Fighter, Label);
        catalogue.RegisterTemplate(StoneBigAddress, StoneBig, Label);
        catalogue.RegisterTemplate(BlockStoneAddress, BlockStone, Label);
    }
}
