using Vorlick.Game.Maps;



namespace Vorlick.Game.Tests.MapContent;

/// <summary>The content folder copied beside the test binaries.</summary>
internal static class ContentPaths
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    public static string Map(string name) => MapContentChecker.MapPath(Root, name);
}
