namespace HotDice.Platform;

/// <summary>Builds the view tree and controllers of one scene.</summary>
public interface ISceneLayout
{
    string Name { get; }
    void Build(Game game, ViewObject root);
}
