using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>One free-roam mission: what the offer shows, what it takes to finish, and what it brings into the city.</summary>
public sealed class Level
{
    public Level() => myLevel = this;

    public Level myLevel;
    public string titleOfLevel = "Level Title...";
    public string objectiveOfLevel = "Level Objective...";

    /// <summary>Not consulted: a running mission takes its kind from the point that offered it.</summary>
    public LevelType typeOfLevel = LevelType.Ultimate_Killing;

    /// <summary>During this mission civilian kills raise the police threat.</summary>
    public bool activatePolice;

    /// <summary>Countdown of the killing kinds; riding time asked for by the riding kinds.</summary>
    public float timeToComplete = 120f;
    public int rewardOfLevel = 10;

    /// <summary>Gangster kills needed.</summary>
    public int target;

    /// <summary>Spawned under the controller's holder when the mission is accepted.</summary>
    public Template? MissionTemplate;

    public bool isEnableMission;
    public GameObject?[] Actives = [];
    public GameObject?[] Deactives = [];

    public Template? getMissionTemplate() => MissionTemplate;

    public int getTotalTarget() => target;

    public string getObjective() => objectiveOfLevel;

    public string getTitle() => titleOfLevel;

    public int getReward() => rewardOfLevel;

    public float getTime() => timeToComplete;

    public void setObjective(string objective) => objectiveOfLevel = objective ?? string.Empty;

    /// <summary>Switches the mission's scene objects: the actives on, then the deactives off, each in order.</summary>
    public void EnableMission()
    {
        if (!isEnableMission) return;
        foreach (GameObject? go in Actives)
        {
            if (go != null) go.SetActive(true);
        }
        foreach (GameObject? go in Deactives)
        {
            if (go != null) go.SetActive(false);
        }
    }
}
