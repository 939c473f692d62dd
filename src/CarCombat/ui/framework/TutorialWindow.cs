/// <summary>The hint shown when play begins; its template holds the hint.</summary>
public sealed class TutorialWindow : Window
{
}
