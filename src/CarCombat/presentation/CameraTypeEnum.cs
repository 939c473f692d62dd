/// <summary>
/// Kinds by which CameraController.SetActive picks the first matching CameraItem.
/// </summary>
public enum CameraTypeEnum
{
    START = 0,
    PLAY = 1,
    FINISH = 2,
    AIM = 3,
}
