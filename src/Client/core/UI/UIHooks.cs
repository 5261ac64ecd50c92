namespace Client.Library;

/// <summary>A bound view that the root manager disposes before the roots go (the view binding's binder).</summary>
public interface IViewBinder
{
    void Dispose();
}
