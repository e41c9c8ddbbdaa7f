-- Accounts, their sessions and the sign-in throttle.
CREATE TABLE players (
    id            bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
    name          text        NOT NULL,
    name_key      text        NOT NULL UNIQUE,  -- the name folded to lower case, so "Ana" and "ana" are one account
    password_hash text        NOT NULL,
    created_at    timestamptz NOT NULL
);

-- Only a hash of each bearer token is kept, so a copy of the database signs nobody in.
CREATE TABLE sessions (
    token_hash bytea       PRIMARY KEY,
    player_id  bigint      NOT NULL REFERENCES players (id) ON DELETE CASCADE,
    created_at timestamptz NOT NULL,
    expires_at timestamptz NOT NULL
);
CREATE INDEX sessions_player ON sessions (player_id);

CREATE TABLE sign_in_attempts (
    name_key     text        PRIMARY KEY,
    window_start timestamptz NOT NULL,
    attempts     integer     NOT NULL
);

-- Saved games belong to one player and are addressed by name within that player's games only.
CREATE TABLE saved_games (
    player_id      bigint      NOT NULL REFERENCES players (id) ON DELETE CASCADE,
    name           text        NOT NULL,
    data           bytea       NOT NULL,
    description    text        NOT NULL,
    played_time_ms bigint      NOT NULL CHECK (played_time_ms >= 0),
    last_modified  timestamptz NOT NULL,
    committed_at   timestamptz NOT NULL,
    PRIMARY KEY (player_id, name)
);

-- Each player's best verified score per run mode, with the replay that reached it.
CREATE TABLE scores (
    mode        text        NOT NULL,
    player_id   bigint      NOT NULL REFERENCES players (id) ON DELETE CASCADE,
    score       bigint      NOT NULL CHECK (score >= 0),
    replay      bytea       NOT NULL,
    achieved_at timestamptz NOT NULL,
    PRIMARY KEY (mode, player_id)
);
CREATE INDEX scores_board ON scores (mode, score DESC, achieved_at, player_id);

-- Every replay ever accepted, so one run cannot be handed in twice (by its player or by another).
CREATE TABLE accepted_replays (
    replay_hash bytea       PRIMARY KEY,
    mode        text        NOT NULL,
    player_id   bigint      NOT NULL REFERENCES players (id) ON DELETE CASCADE,
    accepted_at timestamptz NOT NULL
);
