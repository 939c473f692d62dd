/// <summary>A window opened without arguments.</summary>
public abstract class ParameterlessWindow : Window
{
}
