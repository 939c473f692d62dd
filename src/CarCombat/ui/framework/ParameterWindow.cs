/// <summary>A window opened with one argument; <see cref="OnShow(A1)"/> runs on every show request, also when already visible.</summary>
public abstract class ParameterWindow<A1> : Window
{
    protected new abstract void OnShow(A1 argument);

    public void Show(A1 argument)
    {
        base.Show();
        OnShow(argument);
    }
}

/// <summary>A window opened with two arguments.</summary>
public abstract class ParameterWindow<A1, A2> : Window
{
    protected new abstract void OnShow(A1 a1, A2 a2);

    public void Show(A1 a1, A2 a2)
    {
        base.Show();
        OnShow(a1, a2);
    }
}

/// <summary>A window opened with three arguments.</summary>
public abstract class ParameterWindow<A1, A2, A3> : Window
{
    protected new abstract void OnShow(A1 a1, A2 a2, A3 a3);

    public void Show(A1 a1, A2 a2, A3 a3)
    {
        base.Show();
        OnShow(a1, a2, a3);
    }
}
