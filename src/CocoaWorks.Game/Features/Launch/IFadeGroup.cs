namespace CocoaWorks.Game.Features.Launch;

/// <summary>Something whose opacity fades: the launch screen's canvas group.</summary>
public interface IFadeGroup
{
    float alpha { get; set; }
}
