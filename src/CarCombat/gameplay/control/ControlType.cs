/// <summary>Who drives a car.</summary>
public enum ControlType
{
    HUMAN = 0,
    AI = 1,
    NONE = 2,
}
