using Redline.Runtime;

namespace Redline.Desktop;

/// <summary>The contents the program can run, by name. The default, the game, is what a normal launch shows.</summary>
public static class ContentCatalog
{
    public const string DefaultName = RedlineGameContent.ContentName;

    public static readonly IReadOnlyList<string> Names = [RedlineGameContent.ContentName, ShowcaseContent.ContentName, EmptyContent.ContentName, GearLoadContent.ContentName, WorkshopViewContent.ContentName, FullWorkshopContent.ContentName, RimColoursContent.ContentName, SpiralLoadContent.Prefix + "[-N]"];

    /// <summary>A fresh content of that name, or null.</summary>
    public static IGameContent? Find(string name) => name switch
    {
        RedlineGameContent.ContentName => new RedlineGameContent(),
        ShowcaseContent.ContentName => new ShowcaseContent(),
        EmptyContent.ContentName => new EmptyContent(),
        GearLoadContent.ContentName => new GearLoadContent(),
        WorkshopViewContent.ContentName => new WorkshopViewContent(),
        FullWorkshopContent.ContentName => new FullWorkshopContent(),
        RimColoursContent.ContentName => new RimColoursContent(),
        _ => SpiralLoadContent.Parse(name),
    };
}

/// <summary>Nothing but the sky: the floor that frame figures are compared with.</summary>
public sealed class EmptyContent : IGameContent
{
    public const string ContentName = "empty";
    public string Name => ContentName;

    public void Install(Game game, LaunchOptions options)
    {
        game.Application.TargetFrameRate = 60;
        int index = game.Scenes.Register("Empty", static _ => { });
        game.Scenes.LoadNow(index);
    }
}
