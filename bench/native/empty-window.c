/* A raylib window that clears itself at 60 frames per second and draws nothing: the cost of a window
   without any runtime, the floor the replay benchmark compares with. The library is the one the app ships,
   opened by its path (argv[1]). Prints "frames N SECONDS" once a second. */
#include <dlfcn.h>
#include <stdio.h>
#include <time.h>

typedef struct { unsigned char r, g, b, a; } Color;
static void (*SetTraceLogLevel)(int level);
static void (*SetConfigFlags)(unsigned int flags);
static void (*InitWindow)(int width, int height, const char *title);
static void (*SetTargetFPS)(int fps);
static _Bool (*WindowShouldClose)(void);
static void (*BeginDrawing)(void);
static void (*ClearBackground)(Color color);
static void (*EndDrawing)(void);
static void (*CloseWindow)(void);

#define BIND(name) if (!(*(void **)&name = dlsym(lib, #name))) { fprintf(stderr, "no %s in %s\n", #name, argv[1]); return 1; }

static double now(void)
{
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return t.tv_sec + t.tv_nsec / 1e9;
}

int main(int argc, char **argv)
{
    if (argc < 2) { fprintf(stderr, "usage: empty-window LIBRAYLIB\n"); return 2; }
    void *lib = dlopen(argv[1], RTLD_NOW);
    if (!lib) { fprintf(stderr, "%s\n", dlerror()); return 1; }
    BIND(SetTraceLogLevel) BIND(SetConfigFlags) BIND(InitWindow) BIND(SetTargetFPS) BIND(WindowShouldClose)
    BIND(BeginDrawing) BIND(ClearBackground) BIND(EndDrawing) BIND(CloseWindow)
    SetTraceLogLevel(5);           /* errors only */
    SetConfigFlags(0x00000004);    /* resizable, as the app's window */
    InitWindow(540, 960, "empty");
    SetTargetFPS(60);
    double start = now(), reported = 0;
    long frames = 0;
    while (!WindowShouldClose())
    {
        BeginDrawing();
        ClearBackground((Color){ 0, 0, 0, 255 });
        EndDrawing();
        frames++;
        double t = now() - start;
        if (t - reported >= 1) { reported = t; printf("frames %ld %.3f\n", frames, t); fflush(stdout); }
    }
    CloseWindow();
    return 0;
}
