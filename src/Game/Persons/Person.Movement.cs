using System.Numerics;
using SchoolTown.Engine;

namespace SchoolTown.Game.Persons;

// The frame loop and the schedule moves: routes, following, seats, toilet, police post, first position.
public partial class Person
{
    // Arrival tests, on squared distances in all three axes.
    private const float ROUTE_REACHED_SQR = 1f;       // below: route point reached
    private const float SEAT_REACHED_SQR = 0.5f;      // below: seat, toilet or saved place reached
    private const float FOLLOW_CLOSE_SQR = 1f;        // below: close enough to the player to stand
    private const float FOLLOW_MOVED_SQR = 2f;        // above: the player left the last follow target
    private const float POLICE_REACHED_SQR = 1f;      // below: at the police post
    private const float FIRST_POSITION_SQR = 1f;      // at or below: back at the first position

    /// <summary>Moves the person over the navigation mesh; looked up at creation.</summary>
    public NavAgent agent = null!;

    protected override void Awake()
    {
        _personIndicater = GetComponentInChildren<PersonIndicater>(true);
        _hitFlash = GetComponentInChildren<Common.FlashEffect>(true);
        _hitReaction = GetComponent<Common.HitReaction>();
        _animator = GetComponentInChildren<Animator>(true)!;
        _transform = transform;
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody is not null) _rigidbody.velocity = Vector3.Zero;
        // The run to the post is called a second after a hit: looked up now, the first fight of a day costs nothing.
        PrepareInvoke(nameof(StartEscapePolice));
        if (iPersonState == PERSON_SIT) PlayAnimation("Sit");
        else if (iPersonState == PERSON_IDLE) PlayAnimation("Idle");

        agent = GetComponentInChildren<NavAgent>(true)!;
        player = GameObject.Find("Player");
        FindPlayerController();
        rWeapon = GetComponentInChildren<RWeapon>(true);
        bullet = GameObject.Find("Bullet1 (1)");

        firstPosition = _transform.position;
        firstRotation = _transform.eulerAngles;
    }

    partial void FindPlayerController();

    protected override void Start()
    {
        placeInfo = new PlaceInfo();
        lastDamageTime = -99999f;
        lastActionTime = -99999f;
        lastTalkingTime = -99999f;
        iToilet = 20;
        iMoney = 1000;
        iPersonState = iPersonDefaultState;
        SetState();
        SetMode();
        if (piss00 is not null) piss00.SetActive(false);
    }

    /// <summary>Enters the current mode; used at start-up.</summary>
    public void SetMode()
    {
        switch (iMode)
        {
            case MODE_RUNNING:
                nextPosition = positionList[iNextPosition];
                WalkAgentTo(nextPosition, iSpeedRun);
                PlayAnimation("Run");
                iPersonState = PERSON_RUN;
                break;
            case MODE_WALKLOOP:
                nextPosition = positionList[iNextPosition];
                WalkAgentTo(nextPosition, iSpeedWalk);
                PlayAnimation("Walk");
                iPersonState = PERSON_WALK;
                break;
            case MODE_WALKLOOP2:
                nextPosition = positionList[iNextPosition];
                StepDirect(nextPosition, Time.deltaTime);
                PlayAnimation("Walk");
                iPersonState = PERSON_WALK;
                break;
            case MODE_DANCE:
                PlayAnimation("Dance_04");
                break;
        }
    }

    protected override void Update()
    {
        float now = Time.time;
        switch (iMode)
        {
            case MODE_IDLE: StepIdle(now); break;
            case MODE_RUNNING: StepRoute(PERSON_RUN, "Run"); break;
            case MODE_WALKLOOP: StepRoute(PERSON_WALK, "Walk"); break;
            case MODE_WALKLOOP2: StepWalkLoopDirect(); break;
            case MODE_GOCEREMONY:
            case MODE_GOLUNCH: StepGoSeat(); break;
            case MODE_FOLLOWING: StepFollowing(); break;
            case MODE_ESCAPE_POLICE: StepEscapePolice(); break;
            case MODE_PURSUIT_ATTACK: StepPursuitAttack(now); break;
            case MODE_MOVE_FIRSTPOSITION: StepMoveFirstPosition(); break;
            case MODE_GOTOILET: StepGoToilet(now); break;
            case MODE_PISSTOILET: StepPissToilet(now); break;
            case MODE_RETURNTOILET: StepReturnToilet(); break;
            // Going home, dancing, lying hurt or dead, and the modes nobody enters: the agent or nothing moves them.
        }
    }

    partial void StepPursuitAttack(float now);

    private void StepIdle(float now)
    {
        if (iPersonState == PERSON_SIT || iPersonState == PERSON_DIE) return;
        if (iPersonState == PERSON_DAMAGE && now - lastDamageTime > damageFrequencyTime)
        {
            PlayAnimation("Idle");
            iPersonState = PERSON_IDLE;
        }
        if (now - lastActionTime > actionFrequencyTime)
        {
            lastActionTime = now;
            PlayAnimation("Idle");
            iPersonState = PERSON_IDLE;
        }
    }

    private void StepRoute(int walkState, string animation)
    {
        nextPosition = positionList[iNextPosition];
        if (Vector3.DistanceSquared(_transform.position, nextPosition) >= ROUTE_REACHED_SQR) return;
        AdvanceRoute();
        nextPosition = positionList[iNextPosition];
        agent.SetDestination(nextPosition);
        agent.isStopped = false;
        PlayAnimation(animation);
        iPersonState = walkState;
    }

    private void AdvanceRoute()
    {
        iNextPosition++;
        if (iNextPosition >= positionList.Length) iNextPosition = 0;
    }

    private void StepWalkLoopDirect()
    {
        if (Vector3.DistanceSquared(_transform.position, positionList[iNextPosition]) < ROUTE_REACHED_SQR) AdvanceRoute();
        nextPosition = positionList[iNextPosition];
        StepDirect(nextPosition, Time.deltaTime);
        PlayAnimation("Walk");
        iPersonState = PERSON_WALK;
    }

    /// <summary>Moves straight towards <paramref name="target"/> without overshooting, facing it.</summary>
    private void StepDirect(Vector3 target, float dt)
    {
        Vector3 pos = _transform.position;
        Vector3 to = target - pos;
        float dist = to.Length();
        float step = iSpeedWalk * dt;
        Vector3 moved = dist <= step || dist < 1e-6f ? target : pos + to * (step / dist);
        // Face along the ground only, so a route over a slope never tips the person over.
        if (to.X * to.X + to.Z * to.Z > 1e-8f)
            _transform.SetPositionAndRotation(moved, Rotation.LookRotation(new Vector3(to.X, 0f, to.Z)));
        else
            _transform.position = moved;
    }

    private void StepGoSeat() => SitOnArrival();

    /// <summary>Sits down on the next place (a seat or a toilet) once within reach; false while still on the way.</summary>
    private bool SitOnArrival()
    {
        if (!ArrivedAtNext()) return false;
        PlayAnimation("Sit");
        iPersonState = PERSON_SIT;
        agent.isStopped = true;
        return true;
    }

    /// <summary>Within reach of the next place: snaps onto it with its facing. False while still on the way.</summary>
    private bool ArrivedAtNext()
    {
        if (Vector3.DistanceSquared(_transform.position, nextPosition) >= SEAT_REACHED_SQR) return false;
        _transform.SetPositionAndRotation(nextPosition, Rotation.Euler(nextRotation));
        return true;
    }

    private void StepFollowing()
    {
        if (player is null) return;
        Vector3 p = player.transform.position;
        float d = Vector3.DistanceSquared(_transform.position, p);
        if (Vector3.DistanceSquared(p, nextPosition) > FOLLOW_MOVED_SQR)
        {
            nextPosition = p;
            PlayAnimation("Walk");
            agent.isStopped = false;
            agent.SetDestination(nextPosition);
        }
        if (d < FOLLOW_CLOSE_SQR)
        {
            PlayAnimation("Idle");
            iPersonState = PERSON_IDLE;
            agent.isStopped = true;
        }
    }

    private void StepEscapePolice()
    {
        nextPosition = placeInfo.policeList[0];
        if (Vector3.DistanceSquared(_transform.position, nextPosition) >= POLICE_REACHED_SQR)
        {
            agent.isStopped = false;
            return;
        }
        agent.isStopped = true;
        PlayAnimation("Idle");
        iPersonState = PERSON_IDLE;
        if (isReportedPolice) return;   // stands at the post; a person reports only once
        ReportToPolice();
        isReportedPolice = true;
        iMode = MODE_IDLE;
    }

    partial void ReportToPolice();

    private void StepMoveFirstPosition()
    {
        nextPosition = firstPosition;
        if (Vector3.DistanceSquared(_transform.position, firstPosition) > FIRST_POSITION_SQR) return;
        _transform.SetPositionAndRotation(firstPosition, Rotation.Euler(firstRotation));
        // Drop what is left of the path so the agent does not turn the person away from its first facing.
        agent.isStopped = true;
        iMode = MODE_IDLE;
        if (iPersonType == PERSON_TEACHER)
        {
            PlayAnimation("Sit");
            iPersonState = PERSON_SIT;
        }
        else if (iPersonType == PERSON_POLICE || iPersonType == PERSON_YAKUZA)
        {
            PlayAnimation("Idle");
            iPersonState = PERSON_IDLE;
        }
    }

    private void StepGoToilet(float now)
    {
        if (!SitOnArrival()) return;
        iMode = MODE_PISSTOILET;
        lastActionTime = now;
        Log.Info("排尿開始");
        iToilet = 0;
        if (piss00 is not null) piss00.SetActive(true);
    }

    private void StepPissToilet(float now)
    {
        if (now - lastActionTime <= pissingTime) return;
        if (piss00 is not null) piss00.SetActive(false);
        nextPosition = prevPosition;
        nextRotation = prevRotation;
        iNextState = iPrevState;
        iMode = MODE_RETURNTOILET;
        agent.SetDestination(prevPosition);
        agent.isStopped = false;
        iPersonState = PERSON_WALK;
        PlayAnimation("Walk");
    }

    private void StepReturnToilet()
    {
        if (!ArrivedAtNext()) return;
        iMode = MODE_IDLE;
        if (iNextState == PERSON_SIT)
        {
            PlayAnimation("Sit");
            iPersonState = PERSON_SIT;
        }
        else if (iNextState == PERSON_IDLE)
        {
            PlayAnimation("Idle");
            iPersonState = PERSON_IDLE;
        }
        agent.isStopped = true;
        Log.Info("座る");
    }

    // --- schedule moves -------------------------------------------------------------------------

    public void StartGoHome()
    {
        iMode = MODE_GOHOME;
        iPersonState = PERSON_WALK;
        PlayAnimation("Walk");
        nextPosition = positionGoHomeList[0];
        WalkAgentTo(nextPosition, iSpeedWalk);
    }

    /// <summary>Bound in the event menu like the other moves; work has no destination yet.</summary>
    public void StartWork()
    {
    }

    public void StartGoLunch()
    {
        iMode = MODE_GOLUNCH;
        iPersonState = PERSON_WALK;
        PlayAnimation("Walk");
        var places = Places;
        nextPosition = places.kitchenSeatList[iPersonNo];
        nextRotation = places.kitchenSeatAngleList[iPersonNo];
        WalkAgentTo(nextPosition, iSpeedWalk);
    }

    public void StartGoCeremony()
    {
        iMode = MODE_GOCEREMONY;
        iPersonState = PERSON_WALK;
        PlayAnimation("Walk");
        var places = Places;
        nextPosition = places.auditoriumSeatList[iPersonNo];
        nextRotation = places.auditoriumSeatAngleList[iPersonNo];
        WalkAgentTo(nextPosition, iSpeedWalk);
    }

    public void StartGoToilet()
    {
        prevPosition = _transform.position;
        prevRotation = _transform.eulerAngles;
        iPrevState = iPersonState;
        iMode = MODE_GOTOILET;
        iPersonState = PERSON_WALK;
        PlayAnimation("Walk");
        var places = Places;
        int t = iPersonNo % 4;
        nextPosition = places.toiletList[t];
        nextRotation = places.toiletAngleList[t];
        WalkAgentTo(nextPosition, iSpeedWalk);
    }

    /// <summary>Runs to the police post; called by name a second after a hit that did not kill.</summary>
    public void StartEscapePolice()
    {
        // The run to the post is called a second after a hit; a hit in between may have killed the person.
        if (iPersonState == PERSON_DIE) return;
        iMode = MODE_ESCAPE_POLICE;
        nextPosition = Places.policeList[0];
        PlayAnimation("Run");
        WalkAgentTo(nextPosition, iSpeedRun);
    }

    public void StartGotoFirstPositon()
    {
        iMode = MODE_MOVE_FIRSTPOSITION;
        nextPosition = firstPosition;
        switch (iWeaponType)
        {
            case WEAPON_RIFLE: iPersonState = PERSON_WALK; PlayAnimation("RifleWalk"); break;
            case WEAPON_PISTOL: iPersonState = PERSON_WALK; PlayAnimation("PistolWalk"); break;
            case WEAPON_NONE: iPersonState = PERSON_WALK; PlayAnimation("Walk"); break;
        }
        WalkAgentTo(nextPosition, iSpeedWalk);
    }

    // --- helpers --------------------------------------------------------------------------------

    /// <summary>The person's own place tables: made at start-up, or by a command that comes before it.</summary>
    private PlaceInfo Places => placeInfo ??= new PlaceInfo();

    private void WalkAgentTo(Vector3 target, float speed)
    {
        agent.SetDestination(target);
        agent.isStopped = false;
        agent.speed = speed;
    }

    /// <summary>
    /// Plays a looping state. Several modes ask for the same one every frame; asking again for the state already
    /// showing keeps it running instead of restarting it from its first pose. One-off poses (a hit, a greeting, a
    /// kick, a shot) go to the animator directly, so that each new one starts over.
    /// </summary>
    internal void PlayAnimation(string state)
    {
        if (_animator.currentState == state && _animator.HasState(state)) return;
        _animator.Play(state);
    }
}
