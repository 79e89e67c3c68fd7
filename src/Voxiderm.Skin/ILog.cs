namespace Voxiderm.Skin;

/// <summary>Where the document library says what it did not use and why: the app's log.</summary>
public interface ILog
{
    void Info(string text);
    void Error(string text);
}
